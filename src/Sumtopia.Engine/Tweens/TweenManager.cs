using Sumtopia.Engine;

namespace Sumtopia.Engine.Tweens;

/// <summary>
/// Runs the live tweens once per frame (the loop's tween phase). A steady frame allocates nothing: the list is
/// compacted in place and tweens added during the update start on the next frame.
/// </summary>
public sealed class TweenManager
{
    [ThreadStatic] private static TweenManager? _default;

    private readonly List<Tween> _tweens = new(64);

    /// <summary>The manager new tweens join; one per game thread.</summary>
    public static TweenManager Default
    {
        get => _default ??= new TweenManager();
        set => _default = value;
    }

    /// <summary>Tells whether a tween's target has been destroyed; the engine sets it for its scene objects.</summary>
    public static Func<object, bool> TargetGoneTest { get; set; } = static _ => false;

    internal static bool IsTargetGone(object target) => TargetGoneTest(target);

    public int Count => _tweens.Count;

    internal void Add(Tween tween)
    {
        tween.Manager = this;
        _tweens.Add(tween);
    }

    internal void Detach(Tween tween)
    {
        int i = _tweens.IndexOf(tween);
        if (i >= 0) _tweens.RemoveAt(i);
        tween.Manager = null;
    }

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            try
            {
                t.Advance(t.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                Log.Error($"tween on {t.Target?.ToString() ?? "no target"} failed: {e}");
                t.Kill();
            }
        }
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive && t.Parent == null) _tweens[w++] = t;
            else t.Manager = null;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        // Only the tweens there now: an end callback that starts the next tween (a pulse) would otherwise be
        // killed in turn, for ever.
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++) _tweens[i].Kill(complete);
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }
}
