namespace Sumtopia.Engine.Audio;

/// <summary>One play recorded by the silent backend.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, bool Loop, bool OneShot, float At);
