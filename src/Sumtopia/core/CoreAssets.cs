using System.Numerics;
using System.Text.Json;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core;

/// <summary>
/// Sprites (with their nine-slice borders from "name.slice.json") and sound clips of the shipped resources, by
/// resource path without extension, loaded once.
/// </summary>
public static class CoreAssets
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static Sprite Sprite(string path)
    {
        lock (Sprites)
        {
            if (Sprites.TryGetValue(path, out var cached)) return cached;
            var file = Path.Combine(Resources.Root, path + ".png");
            var texture = ImageDecoder.Load(file);
            texture.KeepPixels = true;
            var sprite = new Sprite(texture, border: ReadBorder(Path.Combine(Resources.Root, path + ".slice.json")), name: path);
            Sprites[path] = sprite;
            return sprite;
        }
    }

    public static AudioClip Clip(string path)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(path, out var cached)) return cached;
            var file = new[] { ".wav", ".ogg" }.Select(e => Path.Combine(Resources.Root, path + e)).FirstOrDefault(File.Exists)
                ?? throw new FileNotFoundException($"no sound '{path}' in {Resources.Root}");
            var clip = AudioClip.Load(file);
            Clips[path] = clip;
            return clip;
        }
    }

    private static Vector4 ReadBorder(string file)
    {
        if (!File.Exists(file)) return Vector4.Zero;
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var root = json.RootElement;
        float Side(string name) => root.TryGetProperty(name, out var v) ? v.GetSingle() : 0f;
        return new Vector4(Side("left"), Side("bottom"), Side("right"), Side("top"));
    }
}
