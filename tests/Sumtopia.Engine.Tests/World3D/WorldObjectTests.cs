/*
 * Covers objects placed in the world: billboards, visibility callbacks, labels, sprite meshes,
 * tags and directional light. Each test starts from an emptied scene in its own headless game.
 * Most place nodes and cameras, and the billboard and visibility tests then step the game, since
 * their results appear only after a frame. Visibility is followed through a VisibilityLog on the
 * same node as the renderer. The label, mesh, tag and light tests query the code directly without
 * stepping.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Tests.World3D;

public sealed class WorldObjectTests : IDisposable
{
    private readonly HeadlessGame game = new(frameDelta: 0.1f);

    public WorldObjectTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    private static Camera PerspectiveCamera(Vector3 position, Vector3 euler)
    {
        var node = new Node("cam") { Tag = "MainCamera" };
        node.Transform.Position = position;
        node.Transform.LocalEulerAngles = euler;
        var cam = node.AddComponent<Camera>();
        // Cameras start out orthographic, as the sprite test below relies on, so a perspective
        // view has to be asked for.
        cam.Orthographic = false;
        cam.FieldOfView = 60f;
        return cam;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(25, 0, 0)]    // looking down at the court
    [InlineData(15, 140, 0)]
    [InlineData(-10, -60, 0)]
    [InlineData(89.9f, 30, 0)] // almost straight down
    public void Billboard_faces_the_camera_and_stays_upright(float pitch, float yaw, float roll)
    {
        var cam = PerspectiveCamera(new Vector3(0, 5, -12), new Vector3(pitch, yaw, roll));
        var label = new Node("name");
        label.Transform.Position = new Vector3(2, 1, 3);
        label.AddComponent<Billboard>();
        // The billboard turns its node during the frame, so the rotation is read only after a
        // step.
        game.Step();

        var up = Vector3.Transform(Vector3.UnitY, label.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-3f, $"up is {up}");
        // The face (seen from -z) turns towards the camera: its forward runs along the camera's, on the ground plane.
        var forward = Vector3.Transform(Vector3.UnitZ, label.Transform.Rotation);
        var camForward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        // The expected direction is the camera's forward flattened onto the ground, not the line
        // from label to camera. Looking straight down leaves no such direction, so the camera's up
        // vector stands in below the threshold. At 89.9° the flattened length is about 0.00175,
        // squared about 3e-6, which is still above 1e-6 and so uses forward.
        var flat = Vector3.Normalize(new Vector3(camForward.X, 0, camForward.Z).LengthSquared() > 1e-6f
            ? new Vector3(camForward.X, 0, camForward.Z)
            : new Vector3(Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation).X, 0, Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation).Z));
        // A dot product above 0.999 allows a deviation of roughly 2.5 degrees.
        Assert.True(Vector3.Dot(forward, flat) > 0.999f, $"forward {forward} vs camera {flat}");
        // and its right-hand edge is drawn on the right of the screen
        var r = cam.WorldToViewport(label.Transform.TransformPoint(new Vector3(0.5f, 0, 0)), 16f / 9f);
        var l = cam.WorldToViewport(label.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), 16f / 9f);
        Assert.True(r.X > l.X);
    }

    [Fact]
    public void Renderer_reports_invisible_once_it_leaves_every_camera()
    {
        PerspectiveCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // The second camera looks the same way from 30 units to the right, so the two views cover
        // different stretches of the plane z = 0.
        var other = PerspectiveCamera(new Vector3(30, 0, -10), Vector3.Zero);
        var ball = new Node("ball");
        ball.AddComponent<MeshRenderer>().Mesh = MeshFactory.Sphere(0.5f);
        var log = ball.AddComponent<VisibilityLog>();
        game.Step();
        Assert.Equal(["visible"], log.Calls);

        ball.Transform.Position = new Vector3(30, 0, 0); // out of the first camera, inside the second
        game.Step();
        // Passing from one camera to the other raises no call: visibility counts cameras together,
        // not one by one.
        Assert.Equal(["visible"], log.Calls);

        ball.Transform.Position = new Vector3(100, 0, 0);
        // Three frames out of view still give a single "invisible", because only the change is
        // reported.
        game.Step(3);
        Assert.Equal(["visible", "invisible"], log.Calls);

        other.Enabled = false;
        // The ball was unseen already, so staying unseen must not add a second "invisible".
        ball.Transform.Position = new Vector3(0, 0, -20); // behind the remaining camera
        game.Step();
        Assert.Equal(["visible", "invisible"], log.Calls);
    }

    [Theory]
    // A pooled object put away while on screen and taken out again: it is new to the cameras each time.
    [InlineData(0f, "visible")]    // taken out in view: seen again
    [InlineData(100f, "")]         // taken out off screen: nothing to report yet
    public void A_node_put_away_while_seen_starts_unseen_when_it_comes_back(float x, string expected)
    {
        PerspectiveCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var ball = new Node("ball");
        ball.AddComponent<MeshRenderer>().Mesh = MeshFactory.Sphere(0.5f);
        var log = ball.AddComponent<VisibilityLog>();
        game.Step();
        Assert.Equal(["visible"], log.Calls);

        ball.SetActive(false);
        game.Step(2);
        // Clearing here drops whatever was logged up to and including the time away, so only calls
        // made after the return are compared.
        log.Calls.Clear();
        ball.Transform.Position = new Vector3(x, 0, 0);
        ball.SetActive(true);
        game.Step(2);

        // Joining the calls lets one string in the test data stand for the whole sequence; at x =
        // 100 not even "invisible" may appear, as the node was not seen since its return.
        Assert.Equal(expected, string.Join(",", log.Calls));
    }

    [Fact]
    public void Sprite_leaving_an_orthographic_view_reports_invisible()
    {
        var camNode = new Node("cam");
        camNode.Transform.Position = new Vector3(0, 0, -10);
        camNode.AddComponent<Camera>().OrthographicSize = 5f;
        var bullet = new Node("bullet");
        // 50 pixels make a sprite 0.5 units wide here, so 0.25 lies on each side of its centre.
        bullet.AddComponent<SpriteRenderer>().Sprite = new Sprite(Texture.SolidColor(Color.White, 50));
        var log = bullet.AddComponent<VisibilityLog>();
        WorldSystems.EnsureInstalled();

        var seenAt = new List<float>();
        for (var x = 0f; x < 15f; x += 1f)
        {
            bullet.Transform.Position = new Vector3(x, 0, 0);
            game.Step();
            // The second call is the "invisible" one. Its position is kept and the loop ends; if
            // it never came, seenAt would stay empty and the last assertion would fail.
            if (log.Calls.Count == 2) { seenAt.Add(x); break; }
        }
        // The view is 5 × 16/9 ≈ 8.9 wide each side; a 0.5-wide sprite has left it once x > 9.14.
        Assert.Equal(["visible", "invisible"], log.Calls);
        // Whole steps make 10 the first position past the edge: at x = 9 the sprite's left side is
        // at 8.75, still inside 8.89, and at 10 it is at 9.75.
        Assert.Equal([10f], seenAt);
    }

    [Fact]
    public void World_label_sits_on_its_projected_anchor_and_hides_behind_the_camera()
    {
        var cam = PerspectiveCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var car = new Node("car") { Transform = { Position = new Vector3(2, 0, 0) } };
        var label = car.AddComponent<WorldLabel>();
        label.Offset = new Vector3(0, 1, 0);
        var viewport = new Rect(0, 0, 1280, 720);

        var at = label.ScreenPoint(cam, viewport)!.Value;
        // 360 / tan(30°) ≈ 623.5. The anchor is at (2, 1) and 10 units deep, so it lands near
        // (764.7, 297.6); Y is subtracted because the screen counts downwards.
        var focal = 360f / MathF.Tan(MathF.PI / 6f); // pixels per unit at distance 1 for a 60° view 720 high
        Assert.Equal(640f + 2f / 10f * focal, at.X, 1);
        Assert.Equal(360f - 1f / 10f * focal, at.Y, 1);
        // The third component carries the depth in front of the camera, not a screen coordinate.
        Assert.Equal(10f, at.Z, 3);

        // This is 2 units behind the camera at z = -10. A plain perspective divide would still
        // give a point there, mirrored, so null tells callers to draw nothing.
        car.Transform.Position = new Vector3(0, 0, -12);
        Assert.Null(label.ScreenPoint(cam, viewport));
    }

    [Fact]
    public void Sprite_quad_keeps_the_sprite_size_pivot_and_region()
    {
        var sheet = Texture.SolidColor(Color.White, 64);
        // The region is 32 x 16 pixels, at 16 pixels per unit 2 x 1 units. The pivot at the middle
        // of the bottom edge puts x between -1 and 1 and y between 0 and 1.
        var sprite = new Sprite(sheet, new Rect(16, 0, 32, 16), new Vector2(0.5f, 0f), pixelsPerUnit: 16f);
        var mesh = MeshFactory.FromSprite(sprite);
        Assert.Equal((new Vector3(-1, 0, 0), new Vector3(1, 1, 0)), mesh.Bounds); // 2 x 1 units, standing on its pivot
        // Texture coordinates are fractions of the 64-pixel sheet: 16 / 64 = 0.25 on the left, (16
        // + 32) / 64 = 0.75 on the right and 16 / 64 = 0.25 in height.
        Assert.Equal(new Vector2(0.25f, 0f), mesh.Uvs[0]);
        Assert.Equal(new Vector2(0.75f, 0.25f), mesh.Uvs[2]);
    }

    [Fact]
    public void Tags_find_active_nodes_in_tree_order()
    {
        var a = new Node("a") { Tag = "Gold" };
        var b = new Node("b");
        var c = new Node("c") { Tag = "Gold" };
        // c sits below b, so finding it shows that the search goes down into children and not only
        // over the top-level nodes.
        c.SetParent(b);
        var hidden = new Node("hidden") { Tag = "Gold" };
        hidden.SetActive(false);
        new Node("d") { Tag = "Bullet" }.SetParent(b);

        // The inactive "hidden" node has the same tag but is left out; a comes before c because it
        // precedes c's parent.
        Assert.Equal([a, c], Tags.FindAllWithTag("Gold"));
        Assert.Equal(a, Tags.FindWithTag("Gold"));
        Assert.Empty(Tags.FindAllWithTag("Dragon"));
        Assert.True(c.CompareTag("Gold"));
    }

    [Fact]
    public void Lit_faces_take_ambient_plus_the_light_they_face()
    {
        // Ambient light is global state that outlives the game, hence the reset in the finally
        // block.
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1);
        var sun = new Node("sun");
        sun.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // shining straight down
        sun.AddComponent<DirectionalLight>().Color = new Color(0.5f, 0.5f, 0.5f, 1);
        try
        {
            // The argument is the surface normal. Facing the light gives 0.2 + 0.5 = 0.7, facing
            // away keeps the ambient 0.2 with nothing subtracted, and a 60° tilt gives 0.2 + 0.5 *
            // 0.5 = 0.45.
            Assert.Equal(0.7f, DirectionalLight.LightFor(Vector3.UnitY).R, 3);
            Assert.Equal(0.2f, DirectionalLight.LightFor(-Vector3.UnitY).R, 3);
            Assert.Equal(0.2f + 0.5f * MathF.Cos(MathF.PI / 3), DirectionalLight.LightFor(new Vector3(MathF.Sin(MathF.PI / 3), MathF.Cos(MathF.PI / 3), 0)).R, 3);
        }
        finally
        {
            RenderSettings.Reset();
        }
    }
}
