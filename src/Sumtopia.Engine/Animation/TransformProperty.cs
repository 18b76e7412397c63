namespace Sumtopia.Engine.Animation;

public enum TransformProperty
{
    LocalPosition,

    /// <summary>Degrees, applied as the scene data's Euler angles (Z, then X, then Y).</summary>
    LocalEulerAngles,

    LocalScale,
}
