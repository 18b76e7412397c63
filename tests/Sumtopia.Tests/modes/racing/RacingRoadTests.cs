/*
 * Checks the endless racing road, which reuses ten segments laid 70 units apart toward negative x.
 * InitWays lays them out from a random source, and CheckAndMoveWay then reads the camera's
 * position to move passed segments to the front and to show or hide each one. The constructor
 * wires up the road's templates and camera, which both calls rely on, so it has to run before
 * InitWays.
 */
using Sumtopia.Engine;
using Sumtopia.Modes.Racing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class RacingRoadTests : IDisposable
{
    private readonly RaceRig rig = new();
    private readonly RacingRoad road;
    private readonly Node camera;

    public RacingRoadTests()
    {
        camera = rig.Scene.Add(new Node("Camera"));
        camera.Transform.LocalPosition = CameraController.ChasePosition;
        road = rig.Scene.Add(new Node("City")).AddComponent<RacingRoad>();
        road.cityTranform = road.Node;
        road.listGroupWayTemplates = RacingRoad.SegmentTemplates;
        road.cameraTransform = camera.Transform;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void the_road_starts_with_the_start_segment_then_segments_drawn_from_every_template()
    {
        // Nine draws serve ten segments, because the first one is fixed. AssertUsedUp fails if the
        // road draws fewer.
        using (var random = ScriptedRandom.Install(0, 2, 1, 1, 0, 2, 2, 1, 0))
        {
            road.InitWays(random);
            random.AssertUsedUp();
        }
        Assert.Equal(
            ["RacingWay_0", "RacingWay_0", "RacingWay_2", "RacingWay_1", "RacingWay_1", "RacingWay_0", "RacingWay_2", "RacingWay_2", "RacingWay_1", "RacingWay_0"],
            road.listWayActives.Select(s => s.Name));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => -70f * i), road.listWayActives.Select(s => s.Transform.LocalPosition.X));
    }

    // Driving there a unit at a time; the front segment is the highest multiple of 70 not past c + 100.
    [Theory]
    [InlineData(115.4f, 0f, 6)]
    [InlineData(-100f, 0f, 9)]
    [InlineData(-100.5f, -70f, 8)]
    [InlineData(-1000f, -910f, 9)]
    [InlineData(-2945f, -2870f, 9)]
    public void segments_left_behind_the_camera_move_to_the_front_and_only_the_stretch_ahead_is_shown(float cameraX, float rearmost, int shown)
    {
        // At camera x -1000 the limit is -900, so the rearmost segment is at -910. Segments down
        // to -1490 are shown, which is -910 to -1470, or nine of the ten.
        road.InitWays(new SteadyRandom());
        for (var x = camera.Transform.LocalPosition.X; x > cameraX; x -= 1f) MoveCamera(x);
        MoveCamera(cameraX);

        // Sorted by position, since the order of the list after segments have moved is not part of
        // the check.
        var xs = road.listWayActives.Select(s => s.Transform.LocalPosition.X).OrderDescending().ToList();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => rearmost - 70f * i), xs);
        Assert.All(road.listWayActives, s => Assert.Equal(s.Transform.LocalPosition.X >= cameraX - 490f, s.ActiveSelf));
        Assert.Equal(shown, road.listWayActives.Count(s => s.ActiveSelf));
    }

    private void MoveCamera(float x)
    {
        // The camera has to move first, because CheckAndMoveWay works from its current position.
        var p = camera.Transform.LocalPosition;
        camera.Transform.LocalPosition = new(x, p.Y, p.Z);
        road.CheckAndMoveWay();
    }
}
