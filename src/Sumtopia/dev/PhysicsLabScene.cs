/*
 * Builds a small test world in code and leaves small behaviours to run it. Build places the
 * camera, two fixed blocks, six crates, the gate and the cannon, then creates the counter label
 * and hands it to the gate's view. After that the frame loop takes over: Cannon spawns balls, the
 * physics reports their passage to GateView, SleepTint follows each crate's body, and DestroyAfter
 * clears balls and puffs away.
 */
using System.Globalization;
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Physics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene for the 2D physics (--scene PhysicsLab): crates falling onto a floor and going to sleep (grey when
/// asleep), cannonballs thrown by impulse through a trigger gate that lights up while something is inside it, and a
/// counter of the gate's enter and exit reports.
/// </summary>
public static class PhysicsLabScene
{
    public const string Name = "PhysicsLab";

    public static void Build(Scene scene)
    {
        var camera = new Node("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 2, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 6f;
        cam.BackgroundColor = new Color(0.93f, 0.96f, 1f);
        scene.Add(camera);

        scene.Add(Block("Floor", new Vector2(0, -3), new Vector2(22, 1), new Color(0.35f, 0.45f, 0.3f)));
        scene.Add(Block("Wall", new Vector2(-8, 0), new Vector2(1, 6), new Color(0.35f, 0.45f, 0.3f)));

        // Each crate starts 0.4 further right and 1.3 higher than the one before, from (-5.5, 1)
        // to (-3.5, 7.5). At 0.9 tall they have 0.4 of air between them, so no two overlap at the
        // start.
        for (var i = 0; i < 6; i++)
        {
            var crate = Block($"Crate {i}", new Vector2(-5.5f + i * 0.4f, 1f + i * 1.3f), new Vector2(0.9f, 0.9f), new Color(0.8f, 0.55f, 0.25f));
            var body = crate.AddComponent<Rigidbody2D>();
            body.Mass = 2f;
            crate.AddComponent<SleepTint>();
            scene.Add(crate);
        }

        var gate = Block("Gate", new Vector2(3.5f, 1.5f), new Vector2(1.2f, 3f), new Color(0.3f, 0.6f, 1f, 0.35f));
        gate.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var gateView = gate.AddComponent<GateView>();
        scene.Add(gate);

        var launcher = new Node("Launcher");
        launcher.Transform.Position = new Vector3(-2f, -2f, 0);
        var cannon = launcher.AddComponent<Cannon>();
        scene.Add(launcher);

        var canvasNode = new Node("Canvas", new RectTransform());
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        scene.Add(canvasNode);
        var labelNode = new Node("Counter", new RectTransform { Anchor = new Vector2(0.5f, 1f), SizeDelta = new Vector2(1400, 120), AnchoredPosition = new Vector2(0, -80) });
        labelNode.SetParent(canvasNode, false);
        var label = labelNode.AddComponent<Label>();
        label.FontSize = 44;
        label.Color = new Color(0.16f, 0.2f, 0.33f);
        // The label exists only now, after the gate has joined the scene, so GateView.Show has to
        // cope with a Counter that is still null.
        gateView.Counter = label;
        cannon.Counter = label;
    }

    /// <summary>
    /// The size goes into the node's scale because the shared sprite is one unit wide: 4 pixels at
    /// 4 pixels per unit. A size of (22, 1) therefore draws 22 by 1 units. No body is added, so a
    /// block stays put unless the caller gives it one.
    /// </summary>
    private static Node Block(string name, Vector2 at, Vector2 size, Color color)
    {
        var node = new Node(name);
        node.Transform.Position = new Vector3(at, 0);
        node.Transform.LocalScale = new Vector3(size, 1);
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Sprite = Square();
        sprite.Color = color;
        node.AddComponent<BoxCollider2D>();
        return node;
    }

    /// <summary>
    /// Created on first use and kept in a static field, so it outlives a scene and serves blocks
    /// and balls alike. It is white so that each renderer's own colour shows unchanged.
    /// </summary>
    private static Sprite? square;

    private static Sprite Square() => square ??= new Sprite(Texture.SolidColor(Color.White, 4), pixelsPerUnit: 4f);

    /// <summary>Greys a crate while its body sleeps.</summary>
    private sealed class SleepTint : Behaviour
    {
        /// <summary>
        /// Captured in Start, before Update can overwrite the renderer's colour with grey, so a
        /// crate gets its own colour back on waking.
        /// </summary>
        private Color awake;

        protected override void Start() => awake = GetComponent<SpriteRenderer>()!.Color;

        protected override void Update()
        {
            var asleep = GetComponent<Rigidbody2D>()!.IsSleeping;
            GetComponent<SpriteRenderer>()!.Color = asleep ? new Color(0.6f, 0.6f, 0.6f) : awake;
        }
    }

    /// <summary>Lights the gate while a ball is inside and counts what the physics reported.</summary>
    private sealed class GateView : Behaviour, ITriggerHandler2D
    {
        /// <summary>
        /// A count instead of a flag, because two balls can be in the gate together: after enter,
        /// enter, exit it is 1 and the gate stays lit.
        /// </summary>
        private int inside;

        public int Enters { get; private set; }
        public int Exits { get; private set; }
        public Label? Counter { get; set; }

        public void OnTriggerEnter2D(Collider2D other)
        {
            Enters++;
            inside++;
            Show();
        }

        public void OnTriggerExit2D(Collider2D other)
        {
            Exits++;
            inside--;
            Show();
        }

        private void Show()
        {
            GetComponent<SpriteRenderer>()!.Color = inside > 0 ? new Color(1f, 0.8f, 0.2f, 0.6f) : new Color(0.3f, 0.6f, 1f, 0.35f);
            if (Counter != null)
                Counter.Text = string.Create(CultureInfo.InvariantCulture, $"gate: <color=#2E86DEFF>{Enters} enters</color>, <color=#E55039FF>{Exits} exits</color>");
        }
    }

    /// <summary>Throws a ball with an impulse every second; each ball leaves a trail and a puff of particles.</summary>
    private sealed class Cannon : Behaviour
    {
        /// <summary>
        /// Starts at 0.8 so that the first ball leaves after 0.2 seconds, not a full second.
        /// </summary>
        private float clock = 0.8f;
        private int thrown;

        public Label? Counter { get; set; }

        protected override void Update()
        {
            clock += Time.DeltaTime;
            if (clock < 1f) return;
            // Dropping the overshoot makes the gap at least one second: with frames of 0.3 seconds
            // a ball leaves every 1.2 seconds.
            clock = 0f;
            thrown++;
            var ball = new Node($"Ball {thrown}");
            ball.Transform.Position = Transform.Position;
            ball.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
            var sprite = ball.AddComponent<SpriteRenderer>();
            sprite.Sprite = Square();
            sprite.Color = new Color(0.2f, 0.2f, 0.25f);
            sprite.SortingOrder = 5;
            var body = ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
            // The remainder varies the sideways push in a cycle of three: ball 1 gets 6, ball 2
            // gets 7, ball 3 gets 5.
            body.AddForce(new Vector2(5f + thrown % 3, 7f), ForceMode2D.Impulse);
            var trail = ball.AddComponent<TrailRenderer>();
            trail.Time = 0.6f;
            trail.WidthMultiplier = 0.25f;
            trail.ColorGradient = Gradient.FadeOut(new Color(1f, 0.5f, 0.2f));
            var puff = new Node("Puff");
            puff.Transform.Position = Transform.Position;
            var ps = puff.AddComponent<ParticleSystem>();
            ps.Settings = new ParticleSettings
            {
                Looping = false, Duration = 0.3f, RateOverTime = 0, Bursts = [new ParticleBurst(0, 25)],
                StartSpeed = (1f, 3f), StartLifetime = (0.4f, 0.8f), StartSize = (0.15f, 0.3f), ConeAngle = 60f,
                Direction = new Vector3(1, 1, 0), ColorOverLifetime = Gradient.FadeOut(new Color(0.9f, 0.9f, 0.9f)),
                SimulationSpace = ParticleSpace.World,
            };
            // The trail sits on the ball's node and goes with it. The puff is a node of its own,
            // and 1.5 seconds outlasts its single burst, whose particles live 0.8 seconds at most.
            ball.AddComponent<DestroyAfter>().Seconds = 4f;
            puff.AddComponent<DestroyAfter>().Seconds = 1.5f;
        }
    }

    private sealed class DestroyAfter : Behaviour
    {
        private float age;

        public float Seconds { get; set; }

        protected override void Update()
        {
            age += Time.DeltaTime;
            if (age >= Seconds) Node.Destroy(Node);
        }
    }
}
