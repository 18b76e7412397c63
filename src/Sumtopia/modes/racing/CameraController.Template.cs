using System.Numerics;

namespace Sumtopia.Modes.Racing;

public sealed partial class CameraController
{
    /// <summary>The camera's z behind each lane.</summary>
    public static readonly float[] LaneZ = [161.55f, 165.65f, 169.75f, 173.85f];

    /// <summary>
    /// The chase pose in the scene: behind and above the start, looking down the road (-x), far enough back and up
    /// that the cars a few lengths behind the local one still show in all four lanes, above the question panel.
    /// </summary>
    public static readonly Vector3 ChasePosition = new(RaceTrack.StartX + 20f, 11f, 165.65f);

    public static readonly Vector3 ChaseRotation = new(22f, -90f, 0f);

    public const float ChaseFieldOfView = 55f;

    /// <summary>The finish move: x from the line, then y and z as they are.</summary>
    public static readonly Vector3 FinishCutOffset = new(-15f, 3.2f, 176f);

    public static readonly Vector3 FinishCutRotation = new(12f, 135f, 0f);

    public static readonly Vector3 FinishRestOffset = new(-30f, 3.2f, 167.8f);

    public static readonly Vector3 FinishRestRotation = new(12f, 90f, 0f);

    public const float FinishFieldOfView = 60f;

    public const float FinishMoveDelay = 0.1f;

    public const float FinishMoveTime = 2.2f;

    public const float FinishTurnTime = 2f;
}
