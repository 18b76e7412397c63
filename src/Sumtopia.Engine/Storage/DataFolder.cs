namespace Sumtopia.Engine;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/Sumtopia, else ~/.local/share/Sumtopia.</summary>
public static class DataFolder
{
    public const string AppName = "Sumtopia";

    public static string Resolve(LaunchOptions options) => Resolve(options.DataDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? dataDir, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, AppName);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
