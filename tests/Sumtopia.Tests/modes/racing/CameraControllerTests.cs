/*
 * Tests the racing camera through its phases: placed behind a car, following it while the match
 * plays, holding still, and the finish move. The constructor builds the camera node by hand and
 * steps once; SetInitPlayerTranform then gives the camera its car and lane, which the chase needs.
 * PlayFinishMove sets isFinished, and that flag also stops the chase. Cars drive towards -x, so
 * behind a car means a larger x.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Modes.Racing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class CameraControllerTests : IDisposable
{
    private readonly RaceRig rig = new();
    private readonly CameraController camera;

    public CameraControllerTests()
    {
        var node = new Node("RacingCamera") { Tag = "MainCamera" };
        node.Transform.LocalPosition = CameraController.ChasePosition;
        node.Transform.LocalEulerAngles = CameraController.ChaseRotation;
        node.AddComponent<Camera>().Orthographic = false;
        camera = node.AddComponent<CameraController>();
        // The rig plays the part of the match, and its IsPlaying decides whether the camera
        // follows. It is wired before the node joins the scene, so it is in place by the first
        // step.
        camera._racingInGameManager = rig;
        rig.Scene.Add(node);
        rig.Game.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Lanes lie 4.1 units apart, so lane 2 gives 161.55 + 2 * 4.1 = 169.75.
    /// </summary>
    [Theory]
    [InlineData(0, 161.55f)]
    [InlineData(1, 165.65f)]
    [InlineData(2, 169.75f)]
    [InlineData(3, 173.85f)]
    public void the_camera_is_placed_at_once_behind_its_car_in_the_cars_lane(int lane, float z)
    {
        var car = rig.Car(lane: lane);
        // Moved off the start, so that the expected X proves the camera is placed from the car and
        // not from a fixed spot. No step follows the call, hence "at once".
        car.Transform.LocalPosition -= new Vector3(40f, 0, 0);
        camera.SetInitPlayerTranform(car.Transform, lane);

        var at = camera.Transform.LocalPosition;
        Assert.Equal(z, at.Z, 0.001f);
        Assert.Equal(car.Transform.LocalPosition.Z, at.Z, 0.02f);
        Assert.Equal(CameraController.ChasePosition.X - 40f, at.X, 0.001f);
        Assert.Equal(CameraController.ChasePosition.Y, at.Y, 0.001f);
    }

    [Fact]
    public void while_playing_the_camera_follows_its_car_at_each_step_without_overshooting()
    {
        var car = rig.Car(lane: 1);
        camera.SetInitPlayerTranform(car.Transform, 1);
        // Current and default speed are equal in the cruise phase, so the car neither speeds up
        // nor slows down and the lag can settle.
        car.CurrentSpeed = 0.9f;
        car.defaultSpeed = 0.9f;
        car.SpeedValue = PlayerController.Cruise;

        // 100 steps of 0.02 s are 2 s, twenty smoothing times, enough for the spring to settle.
        rig.Game.Step(100);
        var gap = camera.Transform.LocalPosition.X - car.Transform.LocalPosition.X;
        // The distance between camera and car at the start, before any lag. The lag adds 45 * 0.1
        // = 4.5 units to it, as the camera trails on the +x side.
        var chase = CameraController.ChasePosition.X - RaceTrack.StartX;
        // The spring trails a steady car by its speed times the smoothing time (45 units a second x 0.1 s), give
        // or take the one step's move the two make in the same physics step.
        Assert.Equal(chase + 0.9f / RaceRig.Step * camera.smoothTime, gap, 0.9f);

        // Both speeds go to 0, since a cruising car would otherwise climb back to its default
        // speed. With the car at rest the lag must vanish and the camera land on its target.
        car.CurrentSpeed = 0f;
        car.defaultSpeed = 0f;
        rig.Game.Step(100);
        Assert.Equal(camera.ChaseTarget().X, camera.Transform.LocalPosition.X, 0.01f);
    }

    /// <summary>
    /// One condition is changed per case while the other still allows the chase, so either must be
    /// enough to hold the camera.
    /// </summary>
    public static TheoryData<string, Action<CameraController, RaceRig>> Holds() => new()
    {
        { "the match is not playing", (_, r) => r.IsPlaying = false },
        { "the chase has finished", (c, _) => c.isFinished = true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void the_camera_stays_where_it_is_when(string why, Action<CameraController, RaceRig> hold)
    {
        Assert.NotNull(why);
        var car = rig.Car(lane: 1);
        camera.SetInitPlayerTranform(car.Transform, 1);
        // Applied after the camera is placed and before the car moves 30 units, so any remaining
        // pull would show. The comparison below is exact.
        hold(camera, rig);
        var before = camera.Transform.LocalPosition;
        car.Transform.LocalPosition -= new Vector3(30f, 0, 0);

        rig.Game.Step(50);
        Assert.Equal(before, camera.Transform.LocalPosition);
    }

    /// <summary>
    /// The distance is positive, but the line lies at x = -distance: for 3000 the shot starts at x
    /// = -3015 and ends at -3030.
    /// </summary>
    [Theory]
    [InlineData(3000f)]
    [InlineData(140f)]
    public void the_finish_move_cuts_beside_the_line_then_swings_round_to_face_the_incoming_cars(float distance)
    {
        var lens = camera.GetComponent<Camera>()!;
        // Set away from 60 first, so the check below proves that the finish move changes the lens.
        lens.FieldOfView = 40f;
        camera.PlayFinishMove(distance);
        rig.Game.Step();

        Assert.True(camera.isFinished);
        // The loose 0.2 leaves room for the swing, which may already have begun in the step just
        // made.
        AssertClose(new Vector3(-distance - 15f, 3.2f, 176f), camera.Transform.Position, 0.2f);
        AssertLooks(new Vector3(MathF.Sin(135f * MathF.PI / 180f), 0, MathF.Cos(135f * MathF.PI / 180f)));
        Assert.Equal(60f, lens.FieldOfView, 0.001f);

        // By 2.5 s the swing is over, so the end position is held to 0.001.
        rig.Game.StepSeconds(2.5f);
        AssertClose(new Vector3(-distance - 30f, 3.2f, 167.8f), camera.Transform.Position, 0.001f);
        // Yaw 90 in the scene's left-handed axes looks back up the road, along +x, tilted 12 degrees down.
        AssertLooks(Vector3.UnitX);
        Assert.Equal(12f, camera.Transform.LocalEulerAngles.X, 0.1f);
    }

    [Fact]
    public void a_car_seen_from_behind_keeps_its_nose_and_one_crossing_the_screen_points_its_nose_the_way_it_goes()
    {
        var car = rig.Car(lane: 1);
        camera.SetInitPlayerTranform(car.Transform, 1);
        car.racingCamera = camera.GetComponent<Camera>();
        var facing = car.Node.Find("Body")!.GetComponent<CarFacing>()!;
        rig.Game.Step();
        Assert.False(facing.Mirrored);

        // At the finish cut the cars come in from the left of the screen and drive right.
        camera.PlayFinishMove(3000f);
        rig.Game.Step(2);
        Assert.True(facing.Mirrored);
    }

    private void AssertLooks(Vector3 flatForward)
    {
        // Forward is +z turned by the camera's rotation. Dropping Y removes the tilt, so only the
        // heading is compared; a dot product above 0.999 allows about 2.5 degrees.
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        forward.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(forward), flatForward) > 0.999f, $"looks along {forward}");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
