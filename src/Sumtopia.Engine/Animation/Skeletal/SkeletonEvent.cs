namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>An event key of an animation: when it fires and with which values.</summary>
public sealed record SkeletonEvent(float Time, EventData Data, int Int, float Float, string String)
{
    public string Name => Data.Name;
}
