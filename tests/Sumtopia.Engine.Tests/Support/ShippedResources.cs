/*
 * Walks up from the test binaries' folder to the nearest ancestor that contains
 * src/Sumtopia/Resources, does so once when the type initialises, and throws when it reaches the
 * drive root without finding one.
 */
namespace Sumtopia.Engine.Tests.Support;

/// <summary>The game's shipped resources in the source tree (src/Sumtopia/Resources).</summary>
public static class ShippedResources
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Sumtopia", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Sumtopia/Resources not found above " + AppContext.BaseDirectory);
    }
}
