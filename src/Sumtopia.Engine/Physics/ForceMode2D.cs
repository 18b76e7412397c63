namespace Sumtopia.Engine.Physics;

public enum ForceMode2D
{
    /// <summary>Applied over the next fixed step (force × step ÷ mass).</summary>
    Force,

    /// <summary>An instant change of momentum (impulse ÷ mass).</summary>
    Impulse,
}
