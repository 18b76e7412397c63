namespace Sumtopia.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its node: plays the current state's clip on the node's transforms,
/// follows transitions on triggers and exit times, and sends clip events to the node's behaviours by method name.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly List<ClipEvent> fired = [];
    private AnimatorController? controller;
    private ClipPlayback? playback;
    private ClipPose? fadeFrom;
    private float fadeTime;
    private float fadeDuration;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            CurrentState = null;
            playback = null;
            if (value?.DefaultState is { } s) Enter(s, 0f);
        }
    }

    public AnimatorState? CurrentState { get; private set; }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Passes of the current clip played so far (1 at the end of the first).</summary>
    public float NormalizedTime => playback?.NormalizedTime ?? 0f;

    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Jumps to a state at once, without a fade.</summary>
    public void Play(string stateName)
    {
        var state = controller?.FindState(stateName) ?? throw new ArgumentException($"no state '{stateName}'", nameof(stateName));
        Enter(state, 0f);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (the engine calls it every frame with scaled time).</summary>
    public void Advance(float dt)
    {
        if (controller == null) return;
        if (CurrentState == null && controller.DefaultState is { } d) Enter(d, 0f);
        if (CurrentState == null || playback == null) return;

        var state = CurrentState;
        var current = playback;
        fired.Clear();
        current.Speed = state.Speed * Speed;
        current.Advance(dt, fired);
        Pose(dt);
        foreach (var e in fired)
        {
            ClipEventDispatcher.Send(Node, e);
            // A handler that changed or restarted the state has cut off the rest of this pass.
            if (playback != current || IsDestroyed) return;
        }
        TryTransition();
    }

    private void TryTransition()
    {
        var state = CurrentState!;
        // Indexed: the list is held as an interface, whose enumerator would be allocated every frame.
        var any = controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
            if (any[i].To != state && Take(any[i])) return;
        foreach (var t in state.Transitions)
            if (Take(t)) return;
    }

    private bool Take(AnimatorTransition t)
    {
        if (t.Trigger != null)
        {
            if (!triggers.Remove(t.Trigger)) return false;
        }
        else if (playback!.NormalizedTime < t.ExitTime!.Value - 1e-5f) return false;
        Enter(t.To, t.Duration);
        return true;
    }

    private void Enter(AnimatorState state, float fade)
    {
        fadeFrom = fade > 0f && controller != null ? ClipPose.Capture(Node, controller.States.Select(s => s.Clip)) : null;
        fadeTime = 0f;
        fadeDuration = fade;
        CurrentState = state;
        playback = new ClipPlayback(state.Clip, state.Speed * Speed);
    }

    private void Pose(float dt)
    {
        if (fadeFrom != null)
        {
            fadeTime += dt;
            var w = Math.Clamp(fadeTime / fadeDuration, 0f, 1f);
            playback!.Clip.Sample(Node, playback.ClipTime, w, fadeFrom);
            if (w >= 1f) fadeFrom = null;
        }
        else playback!.Clip.Sample(Node, playback.ClipTime);
    }

    protected override void Update() => Advance(Time.DeltaTime);
}
