using System.Numerics;
using System.Text.Json;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine;

/// <summary>
/// How <see cref="Resources.Load{T}"/> makes textures and sprites (PNG, JPEG), fonts (TTF) and sound clips (WAV, OGG).
/// A sprite takes its nine-slice border from a "&lt;path&gt;.slice.json" beside the picture (left, top, right, bottom in pixels).
/// </summary>
public static class EngineLoaders
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly object Gate = new();
    private static bool registered;

    /// <summary>
    /// Font resource paths and the font that draws the glyphs each lacks. Quicksand Bold has no Cyrillic, so Russian
    /// titles and buttons take Andika Bold's letters.
    /// </summary>
    public static Dictionary<string, string> FontFallbacks { get; } = new(StringComparer.Ordinal)
    {
        ["Fonts/Quicksand-Bold"] = "Fonts/Andika-Bold",
    };

    /// <summary>Registers the loaders once per process; later calls do nothing.</summary>
    public static void Register()
    {
        // A lock, not a flag set first: a second caller must not go on before the loaders are in.
        lock (Gate)
        {
            if (registered) return;
            Resources.RegisterLoader(LoadTexture, texture => texture.GpuReleaser(), PictureExtensions);
            Resources.RegisterLoader(LoadSprite, PictureExtensions);
            Resources.RegisterLoader(LoadFont, ".ttf", ".otf");
            Resources.RegisterLoader(AudioClip.Load, ".wav", ".ogg");
            registered = true;
        }
    }

    private static Texture LoadTexture(string file) => ImageDecoder.Decode(File.ReadAllBytes(file), ResourcePath(file));

    private static Sprite LoadSprite(string file)
    {
        var path = ResourcePath(file);
        // the sprite shares the cached texture, so holding a sprite keeps its texture loaded
        var texture = Resources.Load<Texture>(path);
        var border = ReadBorder(Path.Combine(Resources.Root, path + ".slice.json"), texture);
        return new Sprite(texture, border: border, name: path);
    }

    private static Font LoadFont(string file)
    {
        var path = ResourcePath(file);
        var font = new Font(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
        if (FontFallbacks.TryGetValue(path, out var fallback))
        {
            if (Resources.Exists(fallback)) font.Fallback = Resources.Load<Font>(fallback);
            else Log.Warning($"font {path}: fallback {fallback} is missing, its missing glyphs show as '?'");
        }
        return font;
    }

    /// <summary>Left, bottom, right, top, as <see cref="Sprite.Border"/> holds them; none without a sidecar.</summary>
    private static Vector4 ReadBorder(string sidecar, Texture texture)
    {
        if (!File.Exists(sidecar)) return Vector4.Zero;
        float left, top, right, bottom;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(sidecar));
            var root = json.RootElement;
            float Side(string name) => root.TryGetProperty(name, out var value) ? value.GetSingle() : 0f;
            (left, top, right, bottom) = (Side("left"), Side("top"), Side("right"), Side("bottom"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{sidecar} is not a nine-slice border: {e.Message}", e);
        }
        if (left < 0 || top < 0 || right < 0 || bottom < 0 || left + right > texture.Width || top + bottom > texture.Height)
            throw new InvalidDataException(
                $"{sidecar}: border left {left}, top {top}, right {right}, bottom {bottom} does not fit the {texture.Width}x{texture.Height} picture");
        return new Vector4(left, bottom, right, top);
    }

    /// <summary>"UI/button_orange" for Root/UI/button_orange.png: the cache key the game loads it by.</summary>
    private static string ResourcePath(string file)
    {
        var relative = Path.GetRelativePath(Resources.Root, file).Replace('\\', '/');
        var extension = Path.GetExtension(relative);
        return extension.Length > 0 ? relative[..^extension.Length] : relative;
    }
}
