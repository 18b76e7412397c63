/*
 * Fills a headless world with moving bodies crossing trigger zones, animated skeletons and
 * particle emitters, then times single host steps. RunAsync builds the chosen parts from fixed
 * seeds, warms up, clears the trigger counters and hands the stepping to FrameTimes. During the
 * steps Bouncer keeps the bodies inside the arena and Zone counts their contacts. The mean frame
 * time decides the exit code, with 2 ms as the limit, whichever parts were chosen.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Physics;

namespace Sumtopia.Bench;

/// <summary>Headless frame cost of the world: moving bodies in triggers, animated skeletons and live particles.</summary>
public sealed class WorldBenchmark : IBenchmark
{
    private const int MovingBodies = 450;
    private const int TriggerZones = 50;
    private const int Skeletons = 30;
    private const int Emitters = 4;
    private const int ParticlesPerEmitter = 500;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 2_000;
    private const float Arena = 40f;

    public string Name => "world";

    public string Description =>
        $"headless frame: {MovingBodies + TriggerZones} bodies with triggers, {Skeletons} skeletons, {Emitters * ParticlesPerEmitter} particles";

    /// <summary>Counts trigger reports so the work cannot be skipped.</summary>
    private sealed class Zone : Behaviour, ITriggerHandler2D
    {
        /// <summary>
        /// Static, so all zones add to one total; RunAsync resets both counters after the warm-up.
        /// </summary>
        public static int Enters;
        public static int Exits;

        public void OnTriggerEnter2D(Collider2D other) => Enters++;

        public void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    /// <summary>Turns the movers round at the arena's edge.</summary>
    private sealed class Bouncer : Behaviour
    {
        public Rigidbody2D[] Bodies = [];

        protected override void FixedUpdate()
        {
            foreach (var b in Bodies)
            {
                var p = b.Position;
                var v = b.Velocity;
                // Flips the velocity only while the body is still heading outwards. A body at x =
                // 40.2 with speed 3 turns to -3; if the next step finds it at 40.15 it is left
                // alone, where a plain position test would turn it outwards again and hold it at
                // the edge.
                if ((p.X < -Arena && v.X < 0) || (p.X > Arena && v.X > 0)) v.X = -v.X;
                if ((p.Y < -Arena && v.Y < 0) || (p.Y > Arena && v.Y > 0)) v.Y = -v.Y;
                // Assigns only on a real change, so bodies in mid-arena cost no velocity write.
                if (v != b.Velocity) b.Velocity = v;
            }
        }
    }

    public Task<int> RunAsync(string[] args)
    {
        Log.WriteToConsole = false;
        // Optional: name the parts to run ("physics", "skeletons", "particles") to see each one's share.
        var parts = args.Length == 0 ? ["physics", "skeletons", "particles"] : args;
        var withPhysics = parts.Contains("physics");
        var skeletonCount = parts.Contains("skeletons") ? Skeletons : 0;
        var emitterCount = parts.Contains("particles") ? Emitters : 0;
        using var host = new HeadlessHost(new LaunchOptions { Seed = 11 });
        host.Scenes.Register("Bench", _ => { });
        host.Scenes.LoadAsync("Bench").Forget();
        var random = new Random(11);

        for (var i = 0; i < (withPhysics ? TriggerZones : 0); i++)
        {
            var zone = new Node($"zone {i}");
            // Spreads the zones over the square from -40 to 40: a draw of 0.75 becomes 0.75 * 80 -
            // 40 = 20.
            zone.Transform.Position = new Vector3(random.NextSingle() * 2 * Arena - Arena, random.NextSingle() * 2 * Arena - Arena, 0);
            var box = zone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(3f, 3f);
            box.IsTrigger = true;
            zone.AddComponent<Zone>();
        }
        // Stays empty without physics, so the fill loop and Bouncer then have nothing to go
        // through.
        var movers = new Rigidbody2D[withPhysics ? MovingBodies : 0];
        for (var i = 0; i < movers.Length; i++)
        {
            var node = new Node($"mover {i}");
            node.Transform.Position = new Vector3(random.NextSingle() * 2 * Arena - Arena, random.NextSingle() * 2 * Arena - Arena, 0);
            var body = node.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            body.Velocity = new Vector2(random.NextSingle() * 10 - 5, random.NextSingle() * 10 - 5);
            node.AddComponent<CircleCollider2D>().Radius = 0.3f;
            movers[i] = body;
        }
        var bouncer = new Node("bouncer").AddComponent<Bouncer>();
        bouncer.Bodies = movers;

        // Loaded once and shared by all the skeletons.
        var figure = Dev.SkeletonLabScene.LoadFigure(0.01f);
        for (var i = 0; i < skeletonCount; i++)
        {
            var skeleton = new Node($"skeleton {i}").AddComponent<SkeletonAnimation>();
            skeleton.Initialize(figure, "Idle", loop: true);
            // The wave runs on track 1, over the idle on track 0, which makes each skeleton apply
            // two animations. Start times 0.05 s apart, up to 1.45 s for the last, keep them from
            // posing in step.
            skeleton.AnimationState!.SetAnimation(1, "Wave", loop: true).TrackTime = i * 0.05f;
            // Speeds cycle through 0.8, 0.9, 1.0, 1.1 and 1.2.
            skeleton.TimeScale = 0.8f + i % 5 * 0.1f;
        }

        var emitters = new ParticleSystem[emitterCount];
        for (var i = 0; i < emitterCount; i++)
        {
            var ps = new Node($"emitter {i}").AddComponent<ParticleSystem>();
            ps.Seed = i;
            // At 500 particles a second living one second each, an emitter levels out near 500
            // alive. The cap of twice that leaves room, so the rate and lifetime set the load and
            // not the cap.
            ps.Settings = new ParticleSettings
            {
                RateOverTime = ParticlesPerEmitter, StartLifetime = (1f, 1f), StartSpeed = (1f, 4f), GravityModifier = 0.5f,
                MaxParticles = ParticlesPerEmitter * 2, SizeOverLifetime = Curve.Linear(1f, 0f), ColorOverLifetime = Gradient.FadeOut(Engine.Rendering.Color.White),
            };
            emitters[i] = ps;
        }

        // At 60 Hz this is 5 s, well past the one-second particle lifetime, so the particle count
        // is level when timing starts.
        host.Step(WarmupFrames);
        // Drops the contacts of the warm-up, including zones and bodies that overlapped from the
        // start.
        Zone.Enters = Zone.Exits = 0;
        var frames = FrameTimes.Measure(MeasuredFrames, _ => host.Step());

        var particles = emitters.Sum(e => e.ParticleCount);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"world: {(withPhysics ? MovingBodies + TriggerZones : 0)} bodies with triggers, {skeletonCount} skeletons, {particles} live particles, 60 Hz"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trigger reports: {Zone.Enters} enters, {Zone.Exits} exits"));
        var meanMs = frames.Report("frames");
        Console.WriteLine(meanMs < 2.0 ? "mean under the 2 ms target" : "mean over the 2 ms target");
        return Task.FromResult(meanMs < 2.0 ? 0 : 1);
    }
}
