/*
 * Checks the racing mini map: where it draws the car markers and the road strip, and which rank it
 * returns. The constructor builds one map from its template and four cars on the start line, with
 * seat 0 as the local car. Tests move the cars by writing their x position and then call
 * UpdateMiniMap, which refreshes the markers, the strip and the rank. Cars drive toward lower x,
 * so distance driven is the start x minus the car's x.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Modes.Racing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class RacingMiniMapTests : IDisposable
{
    private const float S = 3104.8706f;
    /// <summary>
    /// Map units per unit of track, about 0.264, so a gap of 100 on the road is about 26.4 on the
    /// map.
    /// </summary>
    private const float R = 820f / S;

    private readonly RaceRig rig = new();
    private readonly RacingMiniMap map;
    private readonly PlayerController local;
    private readonly PlayerController[] cars;

    public RacingMiniMapTests()
    {
        rig.IsPlaying = false;
        var canvas = rig.Scene.Add(new Node("Canvas", new RectTransform()));
        canvas.AddComponent<Canvas>();
        map = Templates.Instantiate<RacingMiniMap>(RacingMiniMap.TemplateName, canvas);
        map.InitDisMap(3000f);
        cars = [.. Enumerable.Range(0, 4).Select(seat => rig.Car(seat, RaceTrack.Lane(seat, 0)))];
        local = cars[0];
    }

    public void Dispose() => rig.Dispose();

    private float Y(int lane) => map.listPlayer_MiniMaps[lane].AnchoredPosition.Y;

    private float StripY => map.roadMap!.AnchoredPosition.Y;

    /// <summary>Drives every car along with the local one, half a unit a frame, to <paramref name="d"/> from the start.</summary>
    private void DriveTo(float d)
    {
        // Starts from the distance already driven, so a second call carries on from there. The
        // final Place lands exactly on the target, which half-unit steps can miss.
        var from = RaceTrack.StartX - local.Transform.Position.X;
        for (var at = from; at < d; at += 0.5f) Place(at);
        Place(d);
    }

    private void Place(float d)
    {
        foreach (var car in cars) car.Transform.LocalPosition = car.Transform.LocalPosition with { X = RaceTrack.StartX - d };
        map.UpdateMiniMap(local, cars);
    }

    [Fact]
    public void the_map_spans_820_units_over_the_drive_to_the_line()
    {
        // Read straight after InitDisMap, before any update: the local marker already waits a
        // tenth of the 820 units below zero.
        Assert.Equal(S, map.sumDistanceMap, 0.001f);
        Assert.Equal(R, map.rateRoadMap_RacingMap, 1e-6f);
        Assert.Equal(-82f, Y(1));
    }

    // The marker climbs to 0 over the first tenth, the strip scrolls until nine tenths, the marker climbs to the line.
    [Theory]
    [InlineData(0f, -82f, 0f)]
    [InlineData(0.05f, -41f, 0f)]
    [InlineData(0.5f, 0f, -328f)]
    [InlineData(0.89f, 0f, -647.8f)]
    [InlineData(0.95f, 41f, -656f)]
    [InlineData(0.97f, 57.4f, -656f)]
    public void the_local_marker_and_the_strip_follow_the_local_cars_distance(float share, float marker, float strip)
    {
        // At half the drive, the strip has scrolled for 0.4 of it: 0.4 * 820 = 328. At 0.95 the
        // marker is 0.05 past the nine-tenths point: 0.05 * 820 = 41.
        DriveTo(share * S);
        Assert.Equal(marker, Y(1), 0.2f);
        Assert.Equal(strip, StripY, 0.2f);
    }

    [Fact]
    public void a_finished_local_car_sits_on_the_finish_mark()
    {
        DriveTo(0.97f * S);
        // By distance alone the marker would stand at 57.4 here, so 82 can only come from the
        // finish flag.
        local.IsFinish = true;
        map.UpdateMiniMap(local, cars);
        Assert.Equal(82f, Y(1));
    }

    /// <summary>
    /// The rank counts cars clearly behind, so 3 is the lead. A car 2 behind is not counted, while
    /// one 4 behind is. In the wide row the gap of 1000 shrinks to 0.08 S, which is 65.6 on the
    /// map, and the other gaps shrink by the same factor. In the capped row 270 ahead would be 71.3
    /// and stops at 65.6, while the other gaps keep their scale.
    /// </summary>
    public static TheoryData<string, float[], bool[], int, float[]> Fields() => new()
    {
        // Offsets of seats 1..3 from the local car along x (positive: behind it); markers of lanes 2, 3, 0.
        { "close field", [100f, 2f, -50f], [false, false, false], 1, [-100f * R, -2f * R, 50f * R] },
        { "wide field, the farthest drawn 0.08 S away", [1000f, 500f, -200f], [false, false, false], 2, [-65.6f, -32.8f, 200f * 0.08f * S / 1000f * R] },
        { "a car far ahead capped below the finish mark", [10f, 10f, -270f], [false, false, false], 2, [-10f * R, -10f * R, 65.6f] },
        { "a finished car on the finish mark", [10f, -100f, 5f], [false, true, false], 2, [-10f * R, 82f, -5f * R] },
        { "clearly ahead of all three", [10f, 20f, 4f], [false, false, false], 3, [-10f * R, -20f * R, -4f * R] },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void other_cars_are_drawn_at_their_gap_and_counted_when_clearly_behind(string field, float[] offsets, bool[] finished, int rank, float[] markers)
    {
        Assert.NotNull(field);
        // Half way, the local marker rests at 0, so the other markers read directly as gaps from
        // it.
        DriveTo(0.5f * S);
        for (var i = 0; i < 3; i++)
        {
            var car = cars[i + 1];
            car.Transform.LocalPosition = car.Transform.LocalPosition with { X = local.Transform.Position.X + offsets[i] };
            car.IsFinish = finished[i];
        }

        Assert.Equal(rank, map.UpdateMiniMap(local, cars));
        Assert.Equal(rank, map.curLocalPlayerRank);
        Assert.Equal(0f, Y(1));
        // Seats 1, 2 and 3 use markers 2, 3 and 0, because marker 1 belongs to the local car.
        int[] lanes = [2, 3, 0];
        for (var i = 0; i < 3; i++) Assert.Equal(markers[i], Y(lanes[i]), 0.05f);
    }
}
