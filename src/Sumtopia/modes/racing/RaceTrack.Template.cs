using System.Numerics;

namespace Sumtopia.Modes.Racing;

public static partial class RaceTrack
{
    /// <summary>The start line's x; cars drive towards -x.</summary>
    public const float StartX = 104.8706f;

    public const float Lane0Z = 161.5412f;

    public const float LaneSpacing = 4.1f;

    /// <summary>The cars' turn in their holder (degrees), nose along -x.</summary>
    public static readonly Vector3 StartRotation = new(0f, -90f, 0f);

    /// <summary>The road texture: four lanes of 106 of its 512 pixels, so 4.1 units each, with a kerb either side.</summary>
    public const float RoadCentreZ = Lane0Z + LaneSpacing * 1.5f;

    public const float RoadWidth = 19.8f;
}
