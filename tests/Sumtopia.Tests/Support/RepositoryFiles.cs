namespace Sumtopia.Tests.Support;

/// <summary>Files of the source tree, so the tests check what is committed rather than a build copy.</summary>
internal static class RepositoryFiles
{
    public static string Root { get; } = FindRoot();

    public static string Resources => Path.Combine(Root, "src", "Sumtopia", "Resources");

    public static string LocalizationFolder => Path.Combine(Resources, "Localization");

    /// <summary>The shipped fonts; SUMTOPIA_FONT_DIR points elsewhere (e.g. /usr/share/fonts copies) when set.</summary>
    public static string FontsFolder =>
        Environment.GetEnvironmentVariable("SUMTOPIA_FONT_DIR") is { Length: > 0 } dir ? dir : Path.Combine(Resources, "Fonts");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sumtopia.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"No Sumtopia.slnx above {AppContext.BaseDirectory}");
    }
}
