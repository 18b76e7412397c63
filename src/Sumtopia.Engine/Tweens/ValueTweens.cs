/*
 * Supplies the blend step of ValueTween for each supported value type. The base class holds the
 * start and end values, calls Lerp with the eased progress and hands the result to the setter, so
 * these classes keep no state of their own. Eased progress may leave 0..1 with some curves, so
 * Lerp must not assume that range.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Tweens;

internal sealed class FloatTween(Func<float> getter, Action<float> setter, float to, float duration)
    : ValueTween<float>(getter, setter, to, duration)
{
    /// <summary>
    /// There is no clamp, so overshoot carries through: from 10 to 20 with t = 1.1 gives 21.
    /// </summary>
    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;
}

internal sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    : ValueTween<Vector2>(getter, setter, to, duration)
{
    protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}

internal sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    : ValueTween<Vector3>(getter, setter, to, duration)
{
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}

internal sealed class ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration)
    : ValueTween<Color>(getter, setter, to, duration)
{
    protected override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
}

internal sealed class QuaternionTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
    : ValueTween<Quaternion>(getter, setter, to, duration)
{
    /// <summary>
    /// Slerp takes the shorter arc, so a turn of 270 degrees about one axis is played as 90 degrees
    /// the other way.
    /// </summary>
    protected override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);
}
