/*
 * Checks how 2D bodies move, come to rest, sleep and wake by building small scenes and stepping a
 * headless game. The shared game runs frames of 0.02 s, the same length as a physics step, so one
 * `Step` call advances the bodies once and expected values can be worked out by hand. The tests on
 * frame rate and repeatability build their own games inside static local functions, because they
 * compare whole runs with each other. Sleep tests first let the scene settle and assert that the
 * body sleeps, then disturb it and look again.
 */
using System.Numerics;
using Sumtopia.Engine.Physics;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests.Physics;

public sealed class BodyMotionTests : IDisposable
{
    private readonly HeadlessGame game = new(frameDelta: 0.02f);

    public BodyMotionTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(10f, 5f, 1f, 1f)]   // a scoring cannonball
    [InlineData(-3f, 1.5f, 1f, 1f)]  // a failed one, thrown left
    [InlineData(8f, 2f, 2f, 0.5f)]   // heavier, half gravity
    [InlineData(0f, 0f, 1f, 0f)]     // no impulse, no gravity: stays put
    public void Impulse_under_gravity_follows_the_closed_form_path(float jx, float jy, float mass, float gravityScale)
    {
        // The start is off the origin on each axis, so a lost start position would show; z = 7
        // must come through untouched because the physics is 2D.
        var node = new Node("ball") { Transform = { Position = new Vector3(1f, 2f, 7f) } };
        var rb = node.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.GravityScale = gravityScale;
        rb.AddForce(new Vector2(jx, jy), ForceMode2D.Impulse);

        for (var steps = 1; steps <= 60; steps++)
        {
            game.Step();
            var t = steps * 0.02f;
            // An impulse changes velocity by impulse ÷ mass, so the heavier case starts at (8, 2)
            // ÷ 2 = (4, 1).
            var v0 = new Vector2(jx, jy) / mass;
            // For the first case at step 60, t = 1.2 and y = 2 + 6 - 7.063 = 0.937. The tolerance
            // rules out an integrator that adds gravity to the velocity and then moves by the full
            // new velocity: by then it would be 0.5 × 9.81 × 0.02 × 1.2 ≈ 0.12 too low.
            var expected = new Vector2(1f, 2f) + v0 * t + 0.5f * new Vector2(0f, -9.81f * gravityScale) * t * t;
            var p = node.Transform.Position;
            Assert.Equal(expected.X, p.X, 1e-3f);
            Assert.Equal(expected.Y, p.Y, 1e-3f);
            Assert.Equal(7f, p.Z);
        }
    }

    [Fact]
    public void Force_mode_spreads_over_one_step()
    {
        var node = new Node("b");
        var rb = node.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        // No mode is passed, so this also pins the default: a force that acts for the length of a
        // step, not an impulse, which would give a speed of 50.
        rb.AddForce(new Vector2(50f, 0f));
        game.Step();
        Assert.Equal(1f, rb.Velocity.X, 4); // 50 N × 0.02 s ÷ 1 kg
    }

    [Fact]
    public void Dropped_box_comes_to_rest_on_the_floor_sleeps_and_wakes_on_an_impulse()
    {
        var floor = new Node("floor") { Transform = { Position = new Vector3(0, -1, 0) } };
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var crate = new Node("crate") { Transform = { Position = new Vector3(0, 2, 0) } };
        var rb = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();

        // Falling 2 units takes about 0.64 s, which leaves over two seconds for the crate to
        // settle and fall asleep.
        game.StepSeconds(3f);

        Assert.Equal(0f, crate.Transform.Position.Y, 3); // floor top at -0.5, crate half height 0.5
        Assert.True(rb.IsSleeping);

        rb.AddForce(new Vector2(0f, 5f), ForceMode2D.Impulse);
        // Waking has to happen inside `AddForce` itself, as no step has run yet.
        Assert.False(rb.IsSleeping);
        game.Step();
        // At 5 units a second one step lifts the crate by about 0.098, so 0.05 is passed only if
        // the impulse was kept through the waking.
        Assert.True(crate.Transform.Position.Y > 0.05f);
    }

    [Fact]
    public void A_stack_of_crates_settles_in_place_and_sleeps()
    {
        var floor = new Node("floor") { Transform = { Position = new Vector3(0, -1, 0) } };
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var crates = new List<Rigidbody2D>();
        for (var i = 0; i < 4; i++)
        {
            // Each crate starts above its resting height of i and 0.3 further right than the one
            // below. The upper three have a mean x of 0.6, beyond the lowest crate's edge at 0.5,
            // so the stack stays up only if contacts do not turn bodies.
            var crate = new Node("crate" + i) { Transform = { Position = new Vector3(i * 0.3f, 0.2f + i * 1.5f, 0) } };
            crates.Add(crate.AddComponent<Rigidbody2D>());
            crate.AddComponent<BoxCollider2D>();
        }

        game.StepSeconds(5f);

        Assert.All(crates, c => Assert.True(c.IsSleeping, $"{c.Name} still awake at {c.Position}"));
        // The floor's top is at -0.5 and a crate is 1 high, so crate i rests with its centre at i;
        // crates sinking into each other would lower the upper ones.
        for (var i = 0; i < 4; i++) Assert.Equal(i * 1f, crates[i].Position.Y, 2);
    }

    [Theory]
    [InlineData("static ledge moved away by code")]
    [InlineData("static ledge lowered by code")]
    [InlineData("static ledge destroyed")]
    [InlineData("kinematic lift starts down")]
    [InlineData("crate below knocked away")]
    [InlineData("kinematic pusher runs into it")]
    public void A_sleeping_crate_wakes_when_what_it_rests_on_or_meets_moves(string how)
    {
        var ground = new Node("ground") { Transform = { Position = new Vector3(0, -5, 0) } };
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        // The ledge's top is at y = -0.5.
        var ledge = new Node("ledge") { Transform = { Position = new Vector3(0, -1, 0) } };
        ledge.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 1f);
        Rigidbody2D? ledgeBody = null;
        // Only the lift gets a body; in the other cases the ledge is a bare collider, which has to
        // wake the crate without a body of its own.
        if (how.StartsWith("kinematic lift", StringComparison.Ordinal))
        {
            ledgeBody = ledge.AddComponent<Rigidbody2D>();
            ledgeBody.BodyType = RigidbodyType2D.Kinematic;
        }
        Rigidbody2D? under = null;
        var topY = 0f;
        if (how == "crate below knocked away")
        {
            var below = new Node("below") { Transform = { Position = new Vector3(0, 0, 0) } };
            under = below.AddComponent<Rigidbody2D>();
            below.AddComponent<BoxCollider2D>();
            // The lower crate fills -0.5 to 0.5, so the tested crate rests with its centre at 1
            // instead of 0.
            topY = 1f;
        }
        var crate = new Node("crate") { Transform = { Position = new Vector3(0, topY + 0.3f, 0) } };
        var rb = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        Node? pusher = null;
        if (how == "kinematic pusher runs into it")
        {
            // The pusher is 0.5 high and level with the crate, so it clears the ledge's top by
            // 0.25 and meets the crate's side.
            pusher = new Node("pusher") { Transform = { Position = new Vector3(-3f, topY, 0) } };
            var pb = pusher.AddComponent<Rigidbody2D>();
            pb.BodyType = RigidbodyType2D.Kinematic;
            pusher.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.5f);
        }
        game.StepSeconds(2f);
        // Without this check a crate that never fell asleep would pass the rest, and waking would
        // go untested.
        Assert.True(rb.IsSleeping);
        Assert.Equal(topY, crate.Transform.Position.Y, 2);

        switch (how)
        {
            case "static ledge moved away by code": ledge.Transform.Position = new Vector3(5f, -1f, 0f); break;
            case "static ledge lowered by code": ledge.Transform.Position = new Vector3(0f, -2f, 0f); break;
            case "static ledge destroyed": Node.Destroy(ledge); break;
            case "kinematic lift starts down": ledgeBody!.Velocity = new Vector2(0f, -1f); break;
            case "crate below knocked away": under!.AddForce(new Vector2(40f, 0f), ForceMode2D.Impulse); break;
            case "kinematic pusher runs into it": pusher!.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2f, 0f); break;
        }
        // In 1.5 s the lift sinks by 1.5, and a falling crate has time to reach the next support:
        // the lowered ledge leaves it at y = -1, and the ledge under the knocked-away crate leaves
        // it at y = 0.
        game.StepSeconds(1.5f);

        if (pusher != null)
        {
            // Pushed ahead of the pusher (its front edge ends at -2.5 + 2 × 1.5), never sunk into it.
            Assert.True(crate.Transform.Position.X >= 0.5f + 0.5f - 0.01f, $"crate at {crate.Transform.Position}");
        }
        else
        {
            // Half a unit is more than settling could explain, yet less than the smallest expected
            // drop, which is 1.
            Assert.True(crate.Transform.Position.Y < topY - 0.5f, $"crate still at {crate.Transform.Position}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // first stood on the far side, then put away and put up again here
    public void A_wall_put_up_far_away_leaves_a_sleeping_crate_asleep(bool movedWhileAway)
    {
        var floor = new Node("floor") { Transform = { Position = new Vector3(0, -1, 0) } };
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var crate = new Node("crate") { Transform = { Position = new Vector3(3, 0.2f, 0) } };
        var rb = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        game.StepSeconds(2f);
        Assert.True(rb.IsSleeping);

        // Between the origin and the wall lies the crate: only where the wall is counts, not where it never was.
        var wall = new Node("wall") { Transform = { Position = new Vector3(movedWhileAway ? -8 : 8, 0, 0) } };
        var box = wall.AddComponent<BoxCollider2D>();
        game.Step();
        if (movedWhileAway)
        {
            box.Enabled = false;
            game.Step();
            // The move from -8 to 8 happens while the collider is off. Treating it as motion on
            // re-enabling would sweep across the crate and wake it.
            wall.Transform.Position = new Vector3(8, 0, 0);
            box.Enabled = true;
            game.Step();
        }

        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void Moving_a_node_by_code_teleports_its_body()
    {
        var node = new Node("b");
        var rb = node.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(1f, 0f);
        game.Step();
        node.Transform.Position = new Vector3(10f, 3f, 0f);
        game.Step();
        // The new position replaces the one reached in the first step, while the velocity is kept:
        // 10 + 1 × 0.02 = 10.02.
        Assert.Equal(10.02f, node.Transform.Position.X, 4);
        Assert.Equal(3f, node.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(0.1f)]
    public void Physics_runs_the_same_whatever_the_frame_rate(float frameDelta)
    {
        // Being static, the function cannot use the fixture's `game` by mistake; each call builds
        // a game with its own frame length and disposes it.
        static Vector3 After(float delta)
        {
            using var g = new HeadlessGame(frameDelta: delta);
            g.EmptyScene();
            var floor = new Node("floor") { Transform = { Position = new Vector3(0, -1, 0) } };
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
            var ball = new Node("ball");
            ball.AddComponent<Rigidbody2D>().AddForce(new Vector2(3f, 6f), ForceMode2D.Impulse);
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
            // 1.2 s of game time in whole fixed steps: frames of any length land on the same step count
            var frames = (int)MathF.Round(1.2f / delta);
            g.Step(frames);
            return ball.Transform.Position;
        }

        // The vectors are compared with no tolerance, so the runs must do identical arithmetic,
        // not merely end close together.
        Assert.Equal(After(1f / 60f), After(frameDelta));
    }

    [Fact]
    public void Same_inputs_give_the_same_run()
    {
        static string Run()
        {
            using var g = new HeadlessGame(frameDelta: 0.02f);
            g.EmptyScene();
            var world = Physics2DSystem.Of(g.Host).World;
            // The fixed seed repeats the same draws in both runs. C# evaluates operands and
            // arguments left to right, so each node takes its four numbers in a fixed order.
            var rand = new Random(7);
            var log = new List<string>();
            world.TriggerEnter += (a, b) => log.Add($"+{a.Owner}/{b.Owner}");
            world.TriggerExit += (a, b) => log.Add($"-{a.Owner}/{b.Owner}");
            for (var i = 0; i < 40; i++)
            {
                var n = new Node("n" + i) { Transform = { Position = new Vector3(rand.NextSingle() * 10, rand.NextSingle() * 10, 0) } };
                n.AddComponent<Rigidbody2D>().AddForce(new Vector2(rand.NextSingle() * 4 - 2, rand.NextSingle() * 6), ForceMode2D.Impulse);
                // Every other circle is a trigger, so the log holds trigger contacts while solid
                // bodies also push one another.
                n.AddComponent<CircleCollider2D>().IsTrigger = i % 2 == 0;
            }
            g.Step(100);
            return string.Join(",", log);
        }

        var first = Run();
        // Two empty logs would be equal too, so this makes sure there were events to compare. The
        // joined string also fixes their order.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }
}
