namespace Sumtopia.Engine.Animation;

/// <summary>States and transitions, shared by every animator that uses them.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = [];

    public AnimatorState? DefaultState { get; private set; }

    public IReadOnlyCollection<AnimatorState> States => states.Values;

    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public AnimatorState AddState(string name, AnimationClip clip, bool isDefault = false, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        if (!states.TryAdd(name, state)) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        if (isDefault || DefaultState == null) DefaultState = state;
        return state;
    }

    public AnimatorState? FindState(string name) => states.GetValueOrDefault(name);

    /// <summary>A transition on a trigger, or at an exit time (passes of the clip; 1 = its end) when no trigger is given.</summary>
    public AnimatorTransition AddTransition(string from, string to, string? trigger = null, float? exitTime = null, float duration = 0.1f)
    {
        if (trigger == null && exitTime == null) throw new ArgumentException("a transition needs a trigger or an exit time");
        var source = Get(from);
        var t = new AnimatorTransition(source, Get(to), trigger, exitTime, duration);
        source.Transitions.Add(t);
        return t;
    }

    /// <summary>Leaves whatever state is playing when the trigger is set.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, string trigger, float duration = 0.1f)
    {
        var t = new AnimatorTransition(null, Get(to), trigger, null, duration);
        anyState.Add(t);
        return t;
    }

    private AnimatorState Get(string name) => states.GetValueOrDefault(name) ?? throw new ArgumentException($"no state '{name}'", nameof(name));
}
