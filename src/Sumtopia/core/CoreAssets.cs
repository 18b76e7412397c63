using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core;

/// <summary>
/// Sprites (with their nine-slice borders from "name.slice.json") and sound clips of the shipped resources, by
/// resource path without extension; the engine's resource cache keeps one copy of each.
/// </summary>
public static class CoreAssets
{
    public static Sprite Sprite(string path) => Resources.Load<Sprite>(path);

    public static AudioClip Clip(string path) => Resources.Load<AudioClip>(path);
}
