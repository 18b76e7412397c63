using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.UI;

/// <summary>The game's fonts by file name ("Quicksand-Bold"), from Resources/Fonts with their fallbacks set.</summary>
public static class FontLibrary
{
    public static Font Load(string name)
    {
        var file = name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
        return Resources.Load<Font>("Fonts/" + file);
    }
}
