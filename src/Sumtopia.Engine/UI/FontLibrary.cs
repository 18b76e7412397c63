/*
 * Finds a font file by name, loads it and keeps the Font for later calls. Load checks the shared
 * Cache first and calls Find only on a miss; Find tries the game's own folder and then
 * FallbackFolders in list order. The Cache is touched only under its own lock.
 */
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.UI;

/// <summary>Loads the game's fonts once by name from Resources/Fonts.</summary>
public static class FontLibrary
{
    private static readonly Dictionary<string, Font> Cache = new(StringComparer.Ordinal);

    /// <summary>Folders searched after the game's resources (developer machines with the system packages).</summary>
    public static List<string> FallbackFolders { get; } = new()
    {
        "/usr/share/fonts/truetype/andika",
        "/usr/share/fonts/truetype/quicksand",
    };

    /// <summary>
    /// The key is the name exactly as given, so "a" and "a.ttf" lead to the same file but make two
    /// entries. A failed search throws and stores nothing, so a later call searches again, for
    /// instance after a folder was added.
    /// </summary>
    public static Font Load(string name)
    {
        // The lock is held through the file load, so two threads asking for the same font cannot
        // both load it; the second waits and gets the cached one.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var f)) return f;
            var path = Find(name) ?? throw new FileNotFoundException(
                $"font '{name}' not found in Resources/Fonts ({string.Join(", ", FallbackFolders)} also searched)");
            f = Font.Load(path);
            Cache[name] = f;
            return f;
        }
    }

    private static string? Find(string name)
    {
        var file = name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? name : name + ".ttf";
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", file);
        if (File.Exists(resources)) return resources;
        // The first match wins, so a font shipped with the game takes precedence over one of the
        // same name in these folders.
        foreach (var dir in FallbackFolders)
        {
            var p = Path.Combine(dir, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
