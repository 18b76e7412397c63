/*
 * Holds clips by name and runs one playback at a time. Play and CrossFade both go through Begin,
 * which replaces the playback and, for a fade, captures the starting pose. Update then calls
 * Advance, which moves the clip time, samples the clip onto the node, blending from the captured
 * pose while a fade runs, and last sends the collected events.
 */
namespace Sumtopia.Engine.Animation;

/// <summary>Clips by name on a node: play, crossfade, stop; clip events go to the node's behaviours.</summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly List<ClipEvent> fired = [];
    private ClipPlayback? playback;
    private ClipPose? fadeFrom;
    private float fadeTime;
    private float fadeDuration;

    /// <summary>Played when the node comes alive, if set.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyCollection<AnimationClip> Clips => clips.Values;

    public string? CurrentClip => playback?.Clip.Name;

    /// <summary>True while a clip plays (a looping clip until stopped; a one-shot until its end).</summary>
    public bool IsPlaying => playback != null && !playback.IsFinished;

    public bool IsPlayingClip(string name) => IsPlaying && playback!.Clip.Name == name;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        clips[name ?? clip.Name] = clip;
        DefaultClip ??= name ?? clip.Name;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    public bool Play(string? name = null) => Begin(name ?? DefaultClip, 0f);

    /// <summary>Blends from the current pose into the clip over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => Begin(name, fadeLength);

    public void Stop() => playback = null;

    public void Advance(float dt)
    {
        if (playback == null) return;
        var current = playback;
        fired.Clear();
        current.Advance(dt, fired);
        if (fadeFrom != null)
        {
            fadeTime += dt;
            // fadeFrom is only set when the fade length was above zero, so this never divides by
            // zero; 0.15 s into a 0.3 s fade gives a weight of 0.5.
            var w = Math.Clamp(fadeTime / fadeDuration, 0f, 1f);
            current.Clip.Sample(Node, current.ClipTime, w, fadeFrom);
            if (w >= 1f) fadeFrom = null;
        }
        else current.Clip.Sample(Node, current.ClipTime);
        foreach (var e in fired)
        {
            ClipEventDispatcher.Send(Node, e);
            // A handler may have started another clip or stopped this one; the remaining events
            // belong to the old playback and are dropped.
            if (playback != current) break;
        }
    }

    protected override void Start()
    {
        if (PlayAutomatically && playback == null && DefaultClip != null) Play(DefaultClip);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    private bool Begin(string? name, float fade)
    {
        if (name == null || !clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"{Node.Name}: no animation clip '{name}'");
            return false;
        }
        // The pose covers the curves of all clips, so targets that only the new clip moves also
        // have a start value. A finished one-shot still counts as a playback; after Stop there is
        // none and the clip starts at full weight.
        fadeFrom = fade > 0f && playback != null ? ClipPose.Capture(Node, clips.Values) : null;
        fadeTime = 0f;
        fadeDuration = fade;
        playback = new ClipPlayback(clip);
        return true;
    }
}
