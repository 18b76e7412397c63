namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>How a key moves to the next one.</summary>
public enum KeyEase
{
    Linear,

    /// <summary>Holds the key's value until the next key.</summary>
    Step,

    /// <summary>Smoothstep: slow out of the key and into the next.</summary>
    Smooth,
}
