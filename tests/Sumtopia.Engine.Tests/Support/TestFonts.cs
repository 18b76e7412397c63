/*
 * Loads each font on first use and shares that one instance between the tests of a process,
 * because the Lazy fields keep what their factory returned.
 */
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Tests.Support;

/// <summary>The game's fonts from its resources, or the system copies of the same families.</summary>
public static class TestFonts
{
    private static readonly Lazy<Font> AndikaLazy = new(() => Font.Load(Find("Andika-Regular.ttf", "andika")));
    private static readonly Lazy<Font> QuicksandLazy = new(() => Font.Load(Find("Quicksand-Bold.ttf", "quicksand")));

    public static Font Andika => AndikaLazy.Value;
    public static Font Quicksand => QuicksandLazy.Value;

    /// <summary>
    /// The shipped copy wins over the system one. ShippedResources.Root is read first, so without a
    /// source tree above the binaries this throws before the system folder is tried.
    /// </summary>
    public static string Find(string file, string systemFolder)
    {
        var shipped = Path.Combine(ShippedResources.Root, "Fonts", file);
        if (File.Exists(shipped)) return shipped;
        var system = Path.Combine("/usr/share/fonts/truetype", systemFolder, file);
        if (File.Exists(system)) return system;
        throw new FileNotFoundException($"font {file} is neither in the game's Resources/Fonts nor in /usr/share/fonts (install fonts-sil-andika and fonts-quicksand)");
    }
}
