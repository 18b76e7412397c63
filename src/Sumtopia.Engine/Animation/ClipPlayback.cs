namespace Sumtopia.Engine.Animation;

/// <summary>Time through one clip: looping or held at the end, with each event fired once per pass.</summary>
internal sealed class ClipPlayback(AnimationClip clip, float speed = 1f)
{
    private const float Epsilon = 1e-5f;
    private bool fresh = true;

    public AnimationClip Clip { get; } = clip;
    public float Speed { get; set; } = speed;

    /// <summary>Seconds played.</summary>
    public float Time { get; private set; }

    public bool Loop => Clip.Loop;

    /// <summary>Seconds into the clip for posing.</summary>
    public float ClipTime => Clip.Length <= 0f ? 0f : Loop ? Time % Clip.Length : MathF.Min(Time, Clip.Length);

    /// <summary>Passes played (1 at the end of the first).</summary>
    public float NormalizedTime => Clip.Length <= 0f ? 1f : Time / Clip.Length;

    public bool IsFinished => !Loop && Time >= Clip.Length - Epsilon;

    /// <summary>Advances and collects the events passed (in order).</summary>
    public void Advance(float dt, List<ClipEvent> fired)
    {
        var from = Time;
        var to = from + dt * Speed;
        var inclusive = fresh;
        fresh = false;
        var len = Clip.Length;
        // Frame times summed in floats miss a pass's end by a few ulps; land on it so it counts once.
        if (len > 0f)
        {
            var passes = MathF.Round(to / len);
            if (passes >= 1f && MathF.Abs(to - passes * len) < Epsilon) to = passes * len;
        }
        Time = to;
        if (len <= 0f)
        {
            if (inclusive) fired.AddRange(Clip.Events);
            return;
        }
        if (!Loop)
        {
            if (from >= len - Epsilon && !inclusive) return;
            Collect(from, MathF.Min(to, len), inclusive, fired);
            return;
        }
        var first = (int)MathF.Floor(from / len);
        var last = (int)MathF.Floor(to / len);
        for (var c = first; c <= last; c++)
        {
            var lower = c == first ? from - c * len : 0f;
            var upper = c == last ? to - c * len : len;
            Collect(lower, upper, inclusive || c != first, fired);
        }
    }

    private void Collect(float lower, float upper, bool inclusive, List<ClipEvent> fired)
    {
        foreach (var e in Clip.Events)
            if ((inclusive ? e.Time >= lower : e.Time > lower + Epsilon) && e.Time <= upper + Epsilon) fired.Add(e);
    }
}
