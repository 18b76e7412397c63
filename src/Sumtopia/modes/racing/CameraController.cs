using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// The chase camera: sits behind the local car in its lane, follows it along the road on a spring at each physics
/// step while the match plays, and at the local car's finish swings round to watch the cars come in.
/// </summary>
public sealed partial class CameraController : Behaviour
{
    private bool placed;

    public IRaceMatch? _racingInGameManager;
    public Transform? playerTransform;
    public Vector3 velocity;
    public Vector3 originalDistance;
    public float smoothTime = 0.1f;
    public bool isFinished;

    protected override void Start()
    {
        if (!placed) originalDistance = Transform.LocalPosition;
    }

    /// <summary>Puts the camera at once behind <paramref name="car"/>, centred on <paramref name="lane"/>.</summary>
    public void SetInitPlayerTranform(Transform car, int lane)
    {
        placed = true;
        originalDistance = Transform.LocalPosition;
        playerTransform = car;
        originalDistance.Z = LaneZ[Math.Clamp(lane, 0, LaneZ.Length - 1)];
        velocity = Vector3.Zero;
        Transform.LocalPosition = ChaseTarget();
    }

    /// <summary>The chase pose for the car's current place: the base position moved along with the car.</summary>
    public Vector3 ChaseTarget()
    {
        var carX = playerTransform?.LocalPosition.X ?? RaceTrack.StartX;
        return new Vector3(originalDistance.X + (carX - RaceTrack.StartX), originalDistance.Y, originalDistance.Z);
    }

    protected override void FixedUpdate()
    {
        if (isFinished || _racingInGameManager?.IsPlaying != true || playerTransform == null) return;
        Transform.LocalPosition = SmoothDamp.Step(Transform.LocalPosition, ChaseTarget(), ref velocity, smoothTime, Time.FixedDeltaTime);
    }

    /// <summary>
    /// The finish move past a line <paramref name="racingDistance"/> down the road: a cut to beside the line looking
    /// back, then a slow swing to face the incoming cars head-on.
    /// </summary>
    public Sequence PlayFinishMove(float racingDistance)
    {
        isFinished = true;
        var camera = GetComponent<Camera>();
        var t = Transform;
        var sequence = Tween.Sequence();
        sequence.SetTarget(t);
        sequence.InsertCallback(0f, () =>
        {
            t.Position = FinishCutPosition(racingDistance);
            t.Rotation = LeftHanded.Rotation(FinishCutRotation);
            if (camera != null) camera.FieldOfView = FinishFieldOfView;
        });
        sequence.Insert(FinishMoveDelay, t.TweenMove(FinishRestPosition(racingDistance), FinishMoveTime).SetEase(Ease.OutQuad));
        sequence.Insert(FinishMoveDelay, t.TweenRotate(FinishRestRotation, FinishTurnTime).SetEase(Ease.InQuart));
        if (camera != null)
            sequence.Insert(FinishMoveDelay,
                Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, FinishFieldOfView, FinishTurnTime).SetEase(Ease.InQuart));
        return sequence;
    }

    public static Vector3 FinishCutPosition(float racingDistance) => new(-racingDistance + FinishCutOffset.X, FinishCutOffset.Y, FinishCutOffset.Z);

    public static Vector3 FinishRestPosition(float racingDistance) => new(-racingDistance + FinishRestOffset.X, FinishRestOffset.Y, FinishRestOffset.Z);
}
