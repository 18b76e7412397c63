/*
 * Checks the geometry of ribbons and the points kept by line and trail renderers. Ribbon.Build is
 * called directly with a curve, a gradient and a viewer, while the renderers live on nodes in a
 * headless game. The trail tests move a node and step the game once per move, so their point
 * counts follow from the fixed frame length of 0.1 s.
 */
using System.Numerics;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests.Lines;

public sealed class LineAndTrailTests : IDisposable
{
    private readonly HeadlessGame game = new(frameDelta: 0.1f);

    public LineAndTrailTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Ribbon_is_as_wide_as_its_curve_and_faces_the_viewer()
    {
        var output = new List<RibbonVertex>();
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0), new(4, 0, 0)];
        // Width and colour follow the distance along the line, not the index of the point. The
        // middle point lies at 1 of 4 units, so U is 0.25; the curve gives 1.5 there, and times
        // the factor 0.5 that makes a width of 0.75.
        Ribbon.Build(points, Curve.Linear(2f, 0f), Gradient.Linear(Color.White, Color.Black), 0.5f, viewer: new Vector3(2, 0, -10), output);

        Assert.Equal([0f, 0.25f, 1f], output.Select(v => v.U));
        Assert.Equal(1f, Vector3.Distance(output[0].Left, output[0].Right), 4);
        Assert.Equal(0.75f, Vector3.Distance(output[1].Left, output[1].Right), 4);
        Assert.Equal(0f, Vector3.Distance(output[2].Left, output[2].Right), 4);
        // Seen from -z, the line's sides spread along y: the strip lies flat to the viewer.
        Assert.Equal(0f, output[0].Left.Z, 4);
        // Half of the width of 1 lies on each side. The absolute value leaves open which side is
        // up.
        Assert.Equal(0.5f, MathF.Abs(output[0].Left.Y), 4);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), output[1].Color);
    }

    [Fact]
    public void Line_points_follow_the_node_unless_in_world_space()
    {
        // UseWorldSpace is still at its default here, so the node's offset of 5 must not show in
        // the first result.
        var node = new Node("line") { Transform = { Position = new Vector3(5, 0, 0) } };
        var line = node.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitY]);
        var world = new List<Vector3>();
        line.GetWorldPoints(world);
        Assert.Equal([Vector3.Zero, Vector3.UnitY], world);

        line.UseWorldSpace = false;
        // The list is reused and still ends with two points, so GetWorldPoints replaces what was
        // in it.
        line.GetWorldPoints(world);
        Assert.Equal([new Vector3(5, 0, 0), new Vector3(5, 1, 0)], world);
    }

    [Fact]
    public void Trail_points_fade_out_after_its_time()
    {
        var node = new Node("bullet");
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.MinVertexDistance = 0.1f;
        var counts = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            node.Transform.Position = new Vector3(i, 0, 0);
            game.Step();
            counts.Add(trail.PositionCount);
        }
        // one point a frame, each living 0.35 s of 0.1 s frames: at most 4 at once
        Assert.Equal([1, 2, 3, 4, 4, 4, 4, 4, 4, 4], counts);
        // GetPosition(0) is the oldest point: after positions 0 to 9, the four still alive are 6,
        // 7, 8 and 9.
        Assert.Equal(new Vector3(6, 0, 0), trail.GetPosition(0));

        // No new points are laid from here on, but those already laid keep ageing. The newest
        // outlives three more frames and is gone by the fourth.
        trail.Emitting = false;
        game.Step(4);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Trail_lays_no_point_until_the_node_moves_far_enough()
    {
        var node = new Node("car");
        var trail = node.AddComponent<TrailRenderer>();
        // Far longer than the one second the loop takes, so no point expires and the count depends
        // on distance alone.
        trail.Time = 10f;
        trail.MinVertexDistance = 0.5f;
        for (var i = 0; i < 10; i++)
        {
            node.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            game.Step();
        }
        // laid at 0, 0.6, 1.2 and 1.8 (0.2 steps)
        Assert.Equal(4, trail.PositionCount);
        var pts = new List<Vector3>();
        trail.GetWorldPoints(pts);
        Assert.Equal(4, pts.Count);
        // GetWorldPoints lists the newest point first, the reverse of GetPosition, where index 0
        // is the oldest.
        Assert.Equal(1.8f, pts[0].X, 4);
    }
}
