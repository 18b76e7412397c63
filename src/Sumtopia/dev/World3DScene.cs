/*
 * Builds a small outdoor world from generated meshes and textures, so that the 3D features can be
 * seen together. Build sets the global light first, then adds still objects through the Mesh
 * helper, then the moving car, the particles, the flag and the camera. After that Drive moves the
 * car in fixed steps and SmoothFollow brings the camera along behind it. The texture makers write
 * RGBA bytes by hand; only the arrow sprite is kept in a static field, and it is shared by both
 * arrow objects and by later builds.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Animation;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene for the 3D world (--scene World3D): a striped road and a court under a sky gradient, lit boxes and
/// a ball, a car driving down the road with a trail and a chase camera on a spring, cut-out trees that hide what is
/// behind their leaves but not their gaps, billboard sprites kept upright, name labels in rich-text colours, a
/// fountain of particles, an animated flag pole and an arrow both as a flat sprite and as a depth-tested 3D sprite. Positions are written as the scene data gives them (left-handed).
/// </summary>
public static class World3DScene
{
    public const string Name = "World3D";

    public static void Build(Scene scene)
    {
        // These settings are global, so they are reset before the scene's own ambient light is
        // set; in the other order the reset would undo it.
        RenderSettings.Reset();
        RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.55f);

        var sun = new Node("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<DirectionalLight>().Color = new Color(0.75f, 0.72f, 0.65f);
        scene.Add(sun);

        // 140 long and centred on z = 60, the road runs from -10 to 130. Its texture repeats 14
        // times along that length, once every 10 units, so each dash is 5 units long with a gap of
        // 5.
        var road = Mesh(scene, "Road", MeshFactory.Plane(6, 140, new Vector2(1, 14)), new Vector3(0, 0, 60), Stripes());
        road.Lit = false;
        // Grass lies just below the road at y = 0 and the court just above it. Surfaces at the
        // same height would flicker through each other in the depth test.
        Mesh(scene, "Grass", MeshFactory.Plane(200, 200), new Vector3(0, -0.02f, 60), null).Color = new Color(0.45f, 0.7f, 0.35f);
        Mesh(scene, "Court", MeshFactory.Plane(10, 8), new Vector3(-12, 0.01f, 14), null).Color = new Color(0.85f, 0.55f, 0.3f);

        for (var i = 0; i < 5; i++)
        {
            // The height of 0.75 is half the box, so the crates stand on the ground. They run from
            // z = 6 to 30, each turned 20 degrees further than the one before.
            var box = Mesh(scene, $"Crate {i}", MeshFactory.Box(new Vector3(1.5f)), new Vector3(5f, 0.75f, 6 + i * 6), null);
            box.Color = new Color(0.85f, 0.6f, 0.3f);
            box.Transform.LocalEulerAngles = new Vector3(0, i * 20, 0);
        }
        Mesh(scene, "Ball", MeshFactory.Sphere(1f), new Vector3(-12, 1f, 14), null).Color = new Color(0.95f, 0.45f, 0.15f);

        // Built once and shared by the six trees.
        var treeTexture = Tree();
        for (var i = 0; i < 6; i++)
        {
            // Even trees stand on the left and odd ones on the right: tree 3 is at x = 6.5, z =
            // 37.
            var side = i % 2 == 0 ? -1 : 1;
            var tree = Mesh(scene, $"Tree {i}", MeshFactory.Quad(3, 4), new Vector3(side * 6.5f, 2f, 10 + i * 9), treeTexture);
            // The tree texture has only alpha 0 or 255, so a cutoff of 0.5 separates leaves from
            // gaps and the gaps leave what is behind them visible.
            tree.AlphaCutoff = 0.5f;
            tree.Lit = false;
            tree.Node.AddComponent<Billboard>();
        }

        var car = new Node("Car");
        car.Transform.Position = new Vector3(-1.5f, 0.5f, 0);
        scene.Add(car);
        // The mesh sits on a child, while movement, trail and label are on the parent; Drive moves
        // the parent and the body goes with it.
        var body = new Node("Body");
        body.SetParent(car, false);
        body.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(new Vector3(1.4f, 0.8f, 2.6f));
        body.GetComponent<MeshRenderer>()!.Color = new Color(0.9f, 0.2f, 0.25f);
        var trail = car.AddComponent<TrailRenderer>();
        // At the car's 8 units per second, 1.2 seconds of trail is a little under 10 units.
        trail.Time = 1.2f;
        trail.WidthMultiplier = 0.6f;
        trail.ColorGradient = Gradient.FadeOut(new Color(1f, 1f, 1f, 0.7f));
        car.AddComponent<Drive>();
        var name = car.AddComponent<WorldLabel>();
        name.Text = "<color=#00FFF3FF>You</color>";
        name.Offset = new Vector3(0, 1.6f, 0);
        name.FontSize = 34;

        // Nothing moves this box. Its left side is at x = 0.8 and the weaving car's right side
        // gets no further than 0, so the car passes it without touching.
        var rival = Mesh(scene, "Rival", MeshFactory.Box(new Vector3(1.4f, 0.8f, 2.6f)), new Vector3(1.5f, 0.5f, 9), null);
        rival.Color = new Color(0.25f, 0.45f, 0.9f);
        var rivalName = rival.Node.AddComponent<WorldLabel>();
        rivalName.Text = "<color=#ffffffff>Bot 2</color>";
        rivalName.Offset = new Vector3(0, 1.6f, 0);
        rivalName.FontSize = 30;

        // A flat sprite over the whole view, and the same arrow as a 3D sprite that the crates can hide.
        var marker = new Node("Marker");
        // Same x and z as the rival, so the flat arrow hovers above that box.
        marker.Transform.Position = new Vector3(1.5f, 2.6f, 9);
        var markerSprite = marker.AddComponent<SpriteRenderer>();
        markerSprite.Sprite = Arrow();
        marker.AddComponent<Billboard>();
        scene.Add(marker);
        // Repeated calls to Arrow return the same sprite, so the mesh and the texture belong
        // together. It hangs over Crate 1, which is at x = 5, z = 12.
        var arrow = Mesh(scene, "Arrow 3D", MeshFactory.FromSprite(Arrow()), new Vector3(5f, 2.2f, 12), Arrow().Texture);
        arrow.AlphaCutoff = 0.5f;
        arrow.Lit = false;
        arrow.Node.AddComponent<Billboard>();

        var fountain = new Node("Fountain");
        fountain.Transform.Position = new Vector3(-12, 0.2f, 20);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.Settings = new ParticleSettings
        {
            RateOverTime = 120, StartSpeed = (5f, 7f), StartLifetime = (1f, 1.6f), StartSize = (0.15f, 0.3f),
            ConeAngle = 12f, GravityModifier = 0.8f, StartColor = new Color(0.6f, 0.8f, 1f),
            ColorOverLifetime = Gradient.FadeOut(Color.White), SimulationSpace = ParticleSpace.World,
        };
        // Runs the fountain 1.5 seconds ahead so it is already flowing when first seen. It has to
        // follow the settings, which decide what is emitted.
        ps.Simulate(1.5f);
        scene.Add(fountain);

        var pole = Mesh(scene, "Flag", MeshFactory.Box(new Vector3(1.2f, 0.7f, 0.05f)), new Vector3(-7, 3.5f, 14), null);
        pole.Color = new Color(1f, 0.85f, 0.2f);
        var anim = pole.Node.AddComponent<LegacyAnimation>();
        // The first and last keys are equal, so the loop restarts without a jump: -25 degrees, 25
        // at 0.6 seconds, and back at 1.2.
        anim.AddClip(new AnimationClip("wave",
            [new TransformCurve("", TransformProperty.LocalEulerAngles, new Vector3Curve((0f, new Vector3(0, -25, 0)), (0.6f, new Vector3(0, 25, 0)), (1.2f, new Vector3(0, -25, 0))))],
            loop: true));

        var camera = new Node("Main Camera") { Tag = "MainCamera" };
        // Equals the car's start (-1.5, 0.5, 0) plus the follow offset (0, 4, -9), so the camera
        // begins in its resting place and does not swing in. Change all three together.
        camera.Transform.Position = new Vector3(-1.5f, 4.5f, -9);
        camera.Transform.LocalEulerAngles = new Vector3(16, 0, 0);
        var cam = camera.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 60f;
        cam.FarClip = 300f;
        var follow = camera.AddComponent<SmoothFollow>();
        follow.Target = car.Transform;
        follow.Offset = new Vector3(0, 4f, -9f);
        follow.SmoothTime = 0.1f;
        // Drive moves the car in FixedUpdate, so the camera steps at the same rate; following at
        // another rate would make the car appear to shake.
        follow.InFixedStep = true;
        scene.Add(camera);
    }

    /// <summary>
    /// Adds a node with a mesh at the given position and returns its renderer, so callers can go on
    /// to set colour, lighting or cutoff. A null texture is allowed and is used for the plainly
    /// coloured objects.
    /// </summary>
    private static MeshRenderer Mesh(Scene scene, string name, Mesh mesh, Vector3 at, Texture? texture)
    {
        var node = new Node(name);
        node.Transform.Position = at;
        scene.Add(node);
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Texture = texture;
        return r;
    }

    private static Texture Stripes()
    {
        const int w = 32, h = 64;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Two light pixels on each side form the edge lines; columns 15 and 16, in the
                // first half of the rows only, form the broken centre line.
                var edge = x < 2 || x >= w - 2;
                var dash = x >= 15 && x < 17 && y < h / 2;
                byte v = edge || dash ? (byte)240 : (byte)70;
                // The largest value is 240 + 5, so the blue channel cannot overflow the byte.
                px[i] = v; px[i + 1] = v; px[i + 2] = (byte)(v + 5); px[i + 3] = 255;
            }
        return new Texture(w, h, px, "road") { KeepPixels = true };
    }

    private static Texture Tree()
    {
        const int s = 64;
        var px = new byte[s * s * 4];
        for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                var i = (y * s + x) * 4;
                // A disc of radius 22 with every third diagonal band of 6-pixel cells left out.
                // Pixel (32, 24) gives 5 + 4 = 9 and is a gap; (36, 24) gives 10 and is a leaf.
                var crown = Vector2.Distance(new Vector2(x, y), new Vector2(32, 24)) < 22 && ((x / 6 + y / 6) % 3 != 0);
                var trunk = x >= 28 && x < 36 && y >= 40;
                // Skipped pixels keep the zeros of the new array and so stay fully transparent.
                // Where crown and trunk overlap, the trunk colour wins below.
                if (!crown && !trunk) continue;
                px[i] = trunk ? (byte)110 : (byte)40;
                px[i + 1] = trunk ? (byte)70 : (byte)140;
                px[i + 2] = trunk ? (byte)40 : (byte)50;
                px[i + 3] = 255;
            }
        return new Texture(s, s, px, "tree") { KeepPixels = true };
    }

    private static Sprite? arrowSprite;

    /// <summary>
    /// Made on first use and then kept.
    /// </summary>
    private static Sprite Arrow() => arrowSprite ??= MakeArrow();

    private static Sprite MakeArrow()
    {
        const int s = 32;
        var px = new byte[s * s * 4];
        for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                // The half width shrinks as y grows, giving a triangle: row 0 is filled right
                // across, row 16 from x = 8 to 24, and row 31 only at x = 16.
                if (Math.Abs(x - 16) > (s - y) / 2) continue;
                var i = (y * s + x) * 4;
                px[i] = 255; px[i + 1] = 220; px[i + 2] = 40; px[i + 3] = 255;
            }
        // 32 pixels at 32 per unit make the arrow one unit wide.
        return new Sprite(new Texture(s, s, px, "arrow") { KeepPixels = true }, pixelsPerUnit: 32f);
    }

    /// <summary>Drives the car along the road at a steady speed, weaving a little.</summary>
    private sealed class Drive : Behaviour
    {
        private float time;

        protected override void FixedUpdate()
        {
            time += Time.FixedDeltaTime;
            var p = Transform.Position;
            // The sideways position is worked out from the total time, so it stays between -2.3
            // and -0.7 and swings once in about 4.2 seconds. Only z builds up from step to step,
            // at 8 units per second.
            Transform.Position = new Vector3(-1.5f + MathF.Sin(time * 1.5f) * 0.8f, p.Y, p.Z + 8f * Time.FixedDeltaTime);
        }
    }
}
