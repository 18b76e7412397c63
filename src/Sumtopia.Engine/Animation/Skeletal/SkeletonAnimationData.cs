namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>A named animation: its timelines, its event keys (sorted by time) and its length in seconds.</summary>
public sealed class SkeletonAnimationData(string name, IReadOnlyList<SkeletonTimeline> timelines, IReadOnlyList<SkeletonEvent> events, float duration)
{
    private readonly SkeletonTimeline[] timelineArray = [.. timelines];

    public string Name { get; } = name;
    public IReadOnlyList<SkeletonTimeline> Timelines { get; } = timelines;
    public IReadOnlyList<SkeletonEvent> Events { get; } = events;

    internal SkeletonEvent[] EventArray { get; } = [.. events];
    public float Duration { get; } = duration;

    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var t in timelineArray) t.Apply(skeleton, time);
    }
}
