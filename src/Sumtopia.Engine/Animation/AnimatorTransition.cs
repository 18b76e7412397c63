namespace Sumtopia.Engine.Animation;

/// <summary>
/// Leaves for <see cref="To"/> when <see cref="Trigger"/> is set, or (without a trigger) once the state has played
/// <see cref="ExitTime"/> passes of its clip; <see cref="Duration"/> seconds of crossfade.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, string? trigger, float? exitTime, float duration)
    {
        From = from;
        To = to;
        Trigger = trigger;
        ExitTime = exitTime;
        Duration = duration;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public string? Trigger { get; }
    public float? ExitTime { get; }
    public float Duration { get; }
}
