/*
 * Creates the concrete tweens and hands them to Register, which makes sure the host is installed
 * and adds them to the default manager. A tween is therefore already running when the caller gets
 * it, and settings are chained on afterwards. KillTweensOf and IsTweening ask that same manager.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Tweens;

public abstract partial class Tween
{
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(new FloatTween(getter, setter, to, duration));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Register(new Vector2Tween(getter, setter, to, duration));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Register(new Vector3Tween(getter, setter, to, duration));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Register(new ColorTween(getter, setter, to, duration));

    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Register(new QuaternionTween(getter, setter, to, duration));

    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Register(new PunchTween(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>
    /// Starts empty with zero Duration, so fill it before the manager next advances it: the first
    /// Render would complete it.
    /// </summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of tween time.</summary>
    public static Sequence DelayedCall(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        // The interval moves the cursor, so the callback lands at the sequence's end. With zero or
        // negative seconds it runs at the first Render, not inside this call.
        var s = Sequence().AppendInterval(seconds).AppendCallback(callback);
        s.SetUpdateCore(ignoreTimeScale);
        return s;
    }

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenManager.Default.Kill(target, complete);

    public static bool IsTweening(object target) => TweenManager.Default.IsTweening(target);

    /// <summary>
    /// Generic so that callers keep the concrete type for chaining. The tween is constructed before
    /// this runs, so a constructor that throws leaves nothing registered.
    /// </summary>
    private static T Register<T>(T tween) where T : Tween
    {
        // the running host drives tweens from its tween phase
        Rendering.Presentation.EnsureInstalled();
        TweenManager.Default.Add(tween);
        return tween;
    }
}
