/*
 * Builds the road segments by name and sets the distances for laying, recycling and showing them.
 * RegisterTemplates ties each name to a builder and InitWays instantiates by those names, so
 * registration comes first. Segment gives all three the same road and roadsides, centred on the
 * segment's origin; the first adds a start line, the third two barriers.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Modes.Racing;

public sealed partial class RacingRoad
{
    /// <summary>
    /// Ten live segments make a 700-unit loop, so one recycled just past RecycleBehind lands just
    /// under 600 ahead. That is beyond ShownAhead, so it arrives hidden; a shorter segment could
    /// break this.
    /// </summary>
    public const float SegmentLength = 70f;

    /// <summary>A segment further behind the camera than this moves to the front.</summary>
    public const float RecycleBehind = 100f;

    /// <summary>Segments up to this far ahead of the camera are drawn.</summary>
    public const float ShownAhead = 490f;

    /// <summary>The road holder's x: segment 0 then reaches back from the start line.</summary>
    public static readonly Vector3 CityPosition = new(RaceTrack.StartX + SegmentLength * 0.5f, 0f, 0f);

    public static readonly string[] SegmentTemplates = ["RacingWay_0", "RacingWay_1", "RacingWay_2"];

    private const float RoadsideWidth = 60f;
    private const float RoadsideTile = 15f;
    private static readonly Color StartLineColor = new(1f, 1f, 1f);
    private static readonly Color BarrierColor = new(1f, 0.8f, 0.25f);
    private static readonly Vector3 BarrierSize = new(5f, 0.9f, 0.9f);

    public static void RegisterTemplates()
    {
        // Local x -34 puts the line one unit behind StartX, as the first segment is centred 35
        // behind it. The 0.02 lift keeps it from flickering against the road.
        Templates.Register(SegmentTemplates[0], () => Segment(SegmentTemplates[0],
            WorldNodes.Mesh("StartLine", MeshFactory.Plane(1.2f, RaceTrack.RoadWidth - 1f), color: StartLineColor)
                .At(new Vector3(-SegmentLength * 0.5f + 1f, 0.02f, RaceTrack.RoadCentreZ))));
        Templates.Register(SegmentTemplates[1], () => Segment(SegmentTemplates[1]));
        Templates.Register(SegmentTemplates[2], () => Segment(SegmentTemplates[2],
            Barrier("BarrierLeft", -1), Barrier("BarrierRight", 1)));
    }

    private static Node Segment(string name, params Node[] extras)
    {
        var road = CoreAssets.Sprite("Backgrounds/racing_road").Texture;
        var grass = CoreAssets.Sprite("Backgrounds/racing_roadside").Texture;
        var roadsideOffset = RaceTrack.RoadWidth * 0.5f + RoadsideWidth * 0.5f;
        // Repeats of a 15-unit square tile: 70 / 15, about 4.67, along the road and 60 / 15 = 4
        // across.
        var grassTiles = new Vector2(SegmentLength / RoadsideTile, RoadsideWidth / RoadsideTile);
        // The road texture runs along its height: turned a quarter so its lanes run down x.
        var node = new Node(name).Children(
            WorldNodes.Mesh("Road", MeshFactory.Plane(RaceTrack.RoadWidth, SegmentLength, new Vector2(1, SegmentLength / RaceTrack.RoadWidth)), road)
                .At(new Vector3(0, 0, RaceTrack.RoadCentreZ)).Turned(new Vector3(0, 90, 0)),
            WorldNodes.Mesh("RoadsideLeft", MeshFactory.Plane(SegmentLength, RoadsideWidth, grassTiles), grass)
                .At(new Vector3(0, -0.01f, RaceTrack.RoadCentreZ - roadsideOffset)),
            WorldNodes.Mesh("RoadsideRight", MeshFactory.Plane(SegmentLength, RoadsideWidth, grassTiles), grass)
                .At(new Vector3(0, -0.01f, RaceTrack.RoadCentreZ + roadsideOffset)));
        return node.Children(extras);
    }

    /// <summary>
    /// The side, -1 or 1, picks the direction along z. The centre lies 2.5 outside the road edge
    /// and the box is 0.9 deep, leaving 2.05 clear.
    /// </summary>
    private static Node Barrier(string name, int side) =>
        WorldNodes.Mesh(name, MeshFactory.Box(BarrierSize), color: BarrierColor, lit: true)
            .At(new Vector3(0, BarrierSize.Y * 0.5f, RaceTrack.RoadCentreZ + side * (RaceTrack.RoadWidth * 0.5f + 2.5f)));
}
