/*
 * Wraps Tween.To and Tween.Punch for common Transform properties, passing a getter and a setter
 * that capture the transform. The factory call registers the tween, and SetTarget then ties it to
 * the transform, which is what KillTweens searches by and what Render checks before it writes a
 * value.
 */
using System.Numerics;

namespace Sumtopia.Engine.Tweens;

/// <summary>Tweens of node transforms; each targets the transform, so it dies with its node.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>
    /// One factor for all three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Local Euler angles in degrees (values past 360 spin further).</summary>
    public static ValueTween<Vector3> TweenRotate(this Transform t, Vector3 toEuler, float duration)
    {
        // The tween runs on three angles, not on a quaternion, and converts each step; a large
        // target is therefore not reduced to the shortest turn.
        return Tween.To(() => t.LocalEulerAngles, v => t.LocalRotation = Transform.FromEulerDegrees(v), toEuler, duration).SetTarget(t);
    }

    /// <summary>
    /// The origin is read when the punch begins, after any delay, and is also where it ends.
    /// </summary>
    public static PunchTween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// The punch is added to the scale, not multiplied. With vibrato 1, a punch of 0.2 on scale 1
    /// gives 1.15 at a quarter of the time.
    /// </summary>
    public static PunchTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static PunchTween TweenPunchRotation(this Transform t, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalEulerAngles, v => t.LocalRotation = Transform.FromEulerDegrees(v), punchEuler, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Kills every tween of this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillTweensOf(t, complete);
}
