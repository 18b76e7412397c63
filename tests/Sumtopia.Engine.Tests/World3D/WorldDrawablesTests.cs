/*
 * Checks which world drawables a camera collects, in what order, and where their quads land on
 * screen. The fields give each test a headless game, an orthographic camera at z = -10 and a
 * backend that records quads instead of showing them. Tests either call Draw directly and read
 * backend.Quads, or go through Collected to see the list WorldDrawables builds. xUnit makes a new
 * instance for each test, so scene and recording start fresh and Dispose ends the game.
 */
using System.Numerics;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Tests.Animation;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Tests.World3D;

public sealed class WorldDrawablesTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly Camera camera;
    private readonly NullRenderBackend backend = new(1280, 720) { Record = true };
    private readonly Rect viewport = new(0, 0, 1280, 720);

    public WorldDrawablesTests()
    {
        // The scene is emptied before the camera is added; the other way round, the camera could
        // be cleared away with it.
        game.EmptyScene();
        var node = new Node("cam");
        node.Transform.Position = new Vector3(0, 0, -10);
        camera = node.AddComponent<Camera>();
        // The size is half the view's height: 7.2 units over 720 pixels.
        camera.OrthographicSize = 3.6f; // 100 pixels per unit on a 720-high view
    }

    public void Dispose() => game.Dispose();

    private List<IWorldDrawable> Collected()
    {
        var list = new List<IWorldDrawable>();
        WorldDrawables.Collect(camera, list);
        return list;
    }

    [Fact]
    public void Skeleton_quads_land_on_the_pixels_its_node_puts_them()
    {
        var node = new Node("fish") { Transform = { Position = new Vector3(1, 0, 0) } };
        var skeleton = node.AddComponent<SkeletonAnimation>();
        skeleton.Initialize(SkeletonFixture.Load(0.01f));

        skeleton.Draw(backend, camera, viewport);

        // body: 0.32 wide, centred 0.1 above the node → 32 px square around (740, 350)
        var body = backend.Quads[0].Quad;
        // The node at x = 1 maps to 640 + 100 = 740. Screen Y grows downwards, so 0.1 units above
        // the centre line is 360 - 10 = 350. P0 is the top left corner and P2 the bottom right.
        Assert.Equal(740f - 16f, body.P0.X, 2);
        Assert.Equal(350f - 16f, body.P0.Y, 2);
        Assert.Equal(740f + 16f, body.P2.X, 2);
        Assert.Equal(350f + 16f, body.P2.Y, 2);
        Assert.Equal(2, backend.Quads.Count);
    }

    [Fact]
    public void Drawables_come_in_sorting_order_then_farthest_first_and_respect_the_culling_mask()
    {
        // Collection takes these components without skeleton data, so no fixture is loaded for
        // them.
        SkeletonAnimation Skeleton(string name, int order, float z)
        {
            var s = new Node(name) { Transform = { Position = new Vector3(0, 0, z) } }.AddComponent<SkeletonAnimation>();
            s.SortingOrder = order;
            return s;
        }
        var front = Skeleton("front", 5, 0);
        var farBack = Skeleton("far back", 0, 5);
        var nearBack = Skeleton("near back", 0, -5);
        var hidden = Skeleton("hidden", 0, 0);
        hidden.Node.Layer = 9;
        // Clears only bit 9, so layer 9 is hidden and the other layers stay visible.
        camera.CullingMask = ~(1 << 9);

        // Seen from z = -10, "far back" is 15 away and "near back" 5, so the farther comes first.
        // "front" is 10 away but last, because sorting order outranks distance.
        Assert.Equal([farBack, nearBack, front], Collected());
    }

    [Fact]
    public void Particles_and_lines_draw_one_quad_per_particle_and_segment()
    {
        var ps = new Node("fx").AddComponent<ParticleSystem>();
        // Equal ends in each pair leave nothing to chance, and with PlayOnAwake off the seven
        // emitted particles are the only ones.
        ps.Settings = new ParticleSettings { PlayOnAwake = false, StartSpeed = (0f, 0f), StartSize = (0.5f, 0.5f), StartLifetime = (5f, 5f) };
        ps.Emit(7);
        var line = new Node("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)]);
        line.StartWidth = line.EndWidth = 0.2f;

        ps.Draw(backend, camera, viewport);
        Assert.Equal(7, backend.Quads.Count);
        var dot = backend.Quads[0].Quad;
        Assert.Equal(50f, dot.P2.X - dot.P0.X, 2); // 0.5 units at 100 px per unit

        // The backend keeps adding to the same list, so the particle quads must go before the
        // line's are counted.
        backend.Quads.Clear();
        line.Draw(backend, camera, viewport);
        Assert.Equal(2, backend.Quads.Count);
        var first = backend.Quads[0].Quad;
        // The first segment runs diagonally, so the width is measured as a distance between
        // corners: 0.2 units * 100 = 20 pixels.
        Assert.Equal(20f, Vector2.Distance(first.P0, first.P1), 1); // the ribbon's width across the line
    }
}
