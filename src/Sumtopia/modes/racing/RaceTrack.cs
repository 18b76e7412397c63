using System.Numerics;

namespace Sumtopia.Modes.Racing;

/// <summary>Where the lanes lie: the local car always drives in lane 1, the others around it in seat order.</summary>
public static partial class RaceTrack
{
    public const int Lanes = 4;

    /// <summary>The lane of a seat on this client: seat − local seat + 1, wrapped into 0..3.</summary>
    public static int Lane(int seat, int localSeat)
    {
        var lane = seat - localSeat + 1;
        if (lane < 0) lane += Lanes;
        if (lane > Lanes - 1) lane -= Lanes;
        return lane;
    }

    /// <summary>A car's start in its holder, in the scene's left-handed coordinates.</summary>
    public static Vector3 StartPosition(int lane) => new(StartX, 0f, Lane0Z + LaneSpacing * lane);

    /// <summary>Road units a car drives from its start to the line.</summary>
    public static float DrivingDistance(float racingDistance) => MathF.Abs(StartX + racingDistance);
}
