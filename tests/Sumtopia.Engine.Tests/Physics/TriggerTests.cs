/*
 * Checks which trigger enters and exits are reported, at which step and in what order, along with
 * point queries on colliders. `Gate` builds a trigger box without a body and `Mover` a circle with
 * one; both carry a `TriggerLog`, which writes to a shared static list. The private `Step` counts
 * physics steps so that entries end in the step number, and tests compare the list with
 * hand-computed steps. Tests that check stamps must therefore step through it and not through
 * `game` directly.
 */
using System.Numerics;
using Sumtopia.Engine.Physics;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessGame game = new(frameDelta: 0.02f);
    private int step;

    public TriggerTests()
    {
        game.EmptyScene();
        // The list is static and outlives a test, so entries from the previous one have to go
        // before anything steps.
        TriggerLog.Entries.Clear();
        // The lambda reads this instance's counter at the time of each callback; xUnit's new
        // instance per test case starts it again at 0.
        TriggerLog.StepOf = () => step;
    }

    public void Dispose() => game.Dispose();

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Counting comes before stepping, so callbacks raised in the first step are stamped 1.
            step++;
            game.Step();
        }
    }

    private static Node Gate(string name, float x, float width = 1f)
    {
        var node = new Node(name) { Transform = { Position = new Vector3(x, 0, 0) } };
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 1f);
        box.IsTrigger = true;
        node.AddComponent<TriggerLog>();
        return node;
    }

    private static Node Mover(string name, float x, Vector2 velocity, RigidbodyType2D type = RigidbodyType2D.Kinematic)
    {
        var node = new Node(name) { Transform = { Position = new Vector3(x, 0, 0) } };
        var rb = node.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        // With gravity off a mover keeps to y = 0, level with the gates, even when it is made
        // dynamic.
        rb.GravityScale = 0;
        rb.Velocity = velocity;
        node.AddComponent<CircleCollider2D>().Radius = 0.25f;
        node.AddComponent<TriggerLog>();
        return node;
    }

    [Fact]
    public void Moving_body_enters_and_leaves_each_gate_in_turn_and_both_sides_hear_it()
    {
        // Gates span [1.5, 2.5] and [4.5, 5.5]; the ball (radius 0.25) moves 0.1 per step from x = 0.
        Gate("gateA", 2f);
        Gate("gateB", 5f);
        Mover("ball", 0f, new Vector2(5f, 0f));

        // An exit needs the ball's back edge at or past the gate's far side: x reaches 2.75 at
        // step 28 and 5.75 at step 58. Seventy steps take the ball to x = 7, clear of both gates.
        Step(70);

        // Touching edges do not count: the ball's front passes 1.5 when x > 1.25, i.e. at step 13.
        Assert.Equal(
            [
                "gateA:enter:ball@13", "ball:enter:gateA@13",
                "gateA:exit:ball@28", "ball:exit:gateA@28",
                "gateB:enter:ball@43", "ball:enter:gateB@43",
                "gateB:exit:ball@58", "ball:exit:gateB@58",
            ],
            TriggerLog.Entries);
    }

    [Theory]
    // A thin line (0.1 wide) at x = 2 and a mover from x = 0 that steps over it in one fixed step.
    [InlineData("ball", 40f, 3)]    // 0.8 a step: 1.6 then 2.4, never overlapping at a step's end
    [InlineData("ball", 150f, 1)]   // 3 a step: over the line in the first step
    [InlineData("crate", 40f, 3)]
    public void A_fast_mover_that_steps_over_a_thin_trigger_still_enters_and_leaves_it(string shape, float speed, int crossing)
    {
        Gate("line", 2f, 0.1f);
        var mover = Mover("mover", 0f, new Vector2(speed, 0f));
        if (shape == "crate")
        {
            // The circle goes before the first step, as the expected list has room for one pair of
            // enters and exits, made by the box.
            Node.Destroy(mover.GetComponent<CircleCollider2D>()!);
            mover.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        }

        // At speed 40 the ball's front is at 1.85 after step 2 and its back at 2.15 after step 3,
        // either side of the line's 1.95 to 2.05. Only a check along the path finds the contact,
        // and since nothing overlaps any more, the exit follows one step later.
        Step(6);

        Assert.Equal(
            [
                $"line:enter:mover@{crossing}", $"mover:enter:line@{crossing}",
                $"line:exit:mover@{crossing + 1}", $"mover:exit:line@{crossing + 1}",
            ],
            TriggerLog.Entries);
    }

    [Fact]
    public void A_falling_ball_dropping_through_a_thin_hoop_is_seen_once()
    {
        var hoop = new Node("hoop") { Transform = { Position = new Vector3(0, -2.75f, 0) } };
        var box = hoop.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 0.05f);
        box.IsTrigger = true;
        hoop.AddComponent<TriggerLog>();
        // The ball falls about 0.6 a step: near -2.43 after step 4 and -3.05 after step 5. With
        // radius 0.1 it would overlap the hoop only between -2.875 and -2.625, so no step ends in
        // contact.
        var ball = Mover("ball", 0f, new Vector2(0f, -30f), RigidbodyType2D.Dynamic);
        // `Mover` switches gravity off, so it is put back here to test a path that speeds up.
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 1f;
        ball.GetComponent<CircleCollider2D>()!.Radius = 0.1f;

        Step(10);

        Assert.Equal(1, TriggerLog.Entries.Count(e => e.StartsWith("hoop:enter:ball", StringComparison.Ordinal)));
        Assert.Equal(1, TriggerLog.Entries.Count(e => e.StartsWith("hoop:exit:ball", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_body_moved_by_code_past_a_trigger_does_not_touch_it()
    {
        Gate("line", 2f, 0.1f);
        var ball = Mover("ball", 0f, Vector2.Zero);
        Step(1);

        // Setting the position is a teleport, not motion. The path from 0 to 4 crosses the line,
        // but unlike a step's own movement it must not be swept.
        ball.Transform.Position = new Vector3(4f, 0, 0);
        Step(2);

        Assert.Empty(TriggerLog.Entries);
    }

    [Fact]
    public void Leaving_one_trigger_for_an_adjacent_one_in_a_step_reports_the_exit_first()
    {
        // The gates cover -0.5 to 0.5 and 0.7 to 1.7, so a ball of radius 0.05 is in only one of
        // them before and after the jump.
        Gate("left", 0f, 1f);
        Gate("right", 1.2f, 1f);
        var ball = Mover("ball", 0f, Vector2.Zero);
        ball.GetComponent<CircleCollider2D>()!.Radius = 0.05f;
        Step(1);
        // Drops the enter from step 1, leaving only what the jump causes.
        TriggerLog.Entries.Clear();

        ball.Transform.Position = new Vector3(1.2f, 0, 0);
        Step(1);

        Assert.Equal(["left:exit:ball@2", "ball:exit:left@2", "right:enter:ball@2", "ball:enter:right@2"], TriggerLog.Entries);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy collider")]
    [InlineData("destroy node")]
    [InlineData("deactivate node")]
    public void Removing_a_collider_inside_a_trigger_reports_its_exit(string how)
    {
        Gate("gate", 0f, 2f);
        var ball = Mover("ball", 0f, Vector2.Zero);
        Step(1);
        Assert.Contains("gate:enter:ball@1", TriggerLog.Entries);
        TriggerLog.Entries.Clear();

        var collider = ball.GetComponent<CircleCollider2D>()!;
        switch (how)
        {
            case "disable": collider.Enabled = false; break;
            case "destroy collider": Node.Destroy(collider); break;
            case "destroy node": Node.Destroy(ball); break;
            case "deactivate node": ball.SetActive(false); break;
        }
        // The exit may come at once or in either of these steps, so the check below leaves the
        // step number open; a second report in the extra step would fail it.
        Step(2);

        // Exactly one report on the gate's side, and it is the exit.
        var gateSide = Assert.Single(TriggerLog.Entries, e => e.StartsWith("gate:", StringComparison.Ordinal));
        // The name is read from the collider passed in, so even a destroyed one must still be
        // handed to the exit callback.
        Assert.StartsWith("gate:exit:ball@", gateSide);
    }

    [Fact]
    public void Re_enabled_collider_enters_again_on_the_next_step()
    {
        Gate("gate", 0f, 2f);
        var ball = Mover("ball", 0f, Vector2.Zero);
        Step(1);
        var collider = ball.GetComponent<CircleCollider2D>()!;
        collider.Enabled = false;
        collider.Enabled = true;
        // Clearing comes after the switch off and on, so an exit raised during it is not judged;
        // step 2 itself must report a new enter and nothing else.
        TriggerLog.Entries.Clear();
        Step(1);

        Assert.Equal(["gate:enter:ball@2", "ball:enter:gate@2"], TriggerLog.Entries);
    }

    [Fact]
    public void Static_colliders_without_bodies_report_contacts_too()
    {
        Gate("gate", 0f, 2f);
        var wall = new Node("wall");
        // The wall is solid and neither node has a body: one trigger of the two is enough for a
        // contact, and both sides hear it.
        wall.AddComponent<BoxCollider2D>();
        wall.AddComponent<TriggerLog>();
        Step(1);

        Assert.Equal(["gate:enter:wall@1", "wall:enter:gate@1"], TriggerLog.Entries);
    }

    [Fact]
    public void Ignored_layers_never_meet()
    {
        Physics2D.IgnoreLayerCollision(3, 4);
        var gate = Gate("gate", 0f, 2f);
        gate.Layer = 3;
        var ball = Mover("ball", 0f, Vector2.Zero);
        ball.Layer = 4;
        // The ball sits inside the gate for both steps, so the layer pair alone keeps the list
        // empty.
        Step(2);
        Assert.Empty(TriggerLog.Entries);

        // The ball does not move; changing its layer is enough for the next step, the third, to
        // find the overlap.
        ball.Layer = 5;
        Step(1);
        Assert.Equal(["gate:enter:ball@3", "ball:enter:gate@3"], TriggerLog.Entries);
    }

    [Fact]
    public void Collider_on_a_child_moves_with_the_body_and_the_body_node_hears_its_contacts()
    {
        Gate("finish", 3f);
        var car = new Node("car");
        var rb = car.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.Velocity = new Vector2(10f, 0f);
        car.AddComponent<TriggerLog>();
        var hull = new Node("hull");
        // The hull has no body or log of its own. Its collider belongs to the car's body, so the
        // car hears the contact, while the gate is told of the hull.
        hull.SetParent(car);
        hull.Transform.LocalPosition = new Vector3(1f, 0, 0);
        hull.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);

        Step(10);

        // The hull leads the car by 1: its front reaches 2.5 when the car passes 1.25, i.e. at step 7.
        Assert.Equal(["finish:enter:hull@7", "car:enter:finish@7"], TriggerLog.Entries);
        // Ten steps of 0.2 make 2. The hull's back is then at 2.75, still inside the gate, which
        // is why no exit is expected.
        Assert.Equal(2f, car.Transform.Position.X, 4);
    }

    [Fact]
    public void Colliders_of_one_body_never_meet_each_other()
    {
        var zombie = new Node("zombie");
        var rb = zombie.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        zombie.AddComponent<TriggerLog>();
        var range = new Node("range");
        range.SetParent(zombie);
        var trigger = range.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        // The range covers -1.5 to 1.5 and overlaps both the zombie's body and the mushroom, but
        // only the second pair belongs to different owners.
        trigger.Size = new Vector2(3, 1);
        var body = new Node("body");
        body.SetParent(zombie);
        body.AddComponent<BoxCollider2D>();
        // The mushroom starts at 0.5, just where the zombie's body ends, and touching edges do not
        // count as contact.
        Gate("mushroom", 1f);

        Step(2);

        // only the attack range reaches the mushroom; the zombie's own body never counts
        Assert.Equal(["zombie:enter:mushroom@1", "mushroom:enter:range@1"], TriggerLog.Entries);
    }

    [Fact]
    public void A_handler_that_destroys_what_it_touched_gets_one_enter_and_the_other_side_an_exit()
    {
        var gate = Gate("gate", 0f, 2f);
        // Destroys the ball's node from inside the enter callback, while the step's contacts are
        // being reported.
        gate.GetComponent<TriggerLog>()!.OnEnter = other => Node.Destroy(other.Node);
        Mover("ball", 0f, Vector2.Zero);
        // The later steps would show a repeated enter or a second exit. The ball's own entries are
        // not checked, since its log goes with the node.
        Step(3);

        Assert.Equal(1, TriggerLog.Entries.Count(e => e.StartsWith("gate:enter:ball", StringComparison.Ordinal)));
        Assert.Equal(1, TriggerLog.Entries.Count(e => e.StartsWith("gate:exit:ball", StringComparison.Ordinal)));
    }

    [Fact]
    public void Point_queries_find_enabled_colliders_newest_first()
    {
        var back = Gate("back", 0f, 4f);
        var front = Gate("front", 0.5f, 1f);
        var off = Gate("off", 0f, 4f);
        // This is the newest gate and covers both points found below, so it would turn up in the
        // results if disabled colliders were not skipped.
        off.GetComponent<BoxCollider2D>()!.Enabled = false;

        // No step has run, so queries must see new colliders straight away. At x = 0.6 both
        // enabled gates match, and the later one comes first.
        Assert.Equal([front.GetComponent<BoxCollider2D>()!, back.GetComponent<BoxCollider2D>()!], Physics2D.OverlapPointAll(new Vector2(0.6f, 0.2f)));
        Assert.Equal(back.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(-1.5f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5f, 0f)));
        // The point lies in two enabled gates, but the mask admits only layer 7, which neither was
        // given.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.6f, 0f), layerMask: 1 << 7));
    }

    [Theory]
    // point x, point y, inside: a box of 1 x 0.5 offset by (0.5, 0) on a node at (1, 0) scaled (2, 2)
    [InlineData(2f, 0f, true)]     // the centre: (1, 0) + 2 × (0.5, 0)
    [InlineData(2.99f, 0.49f, true)]
    [InlineData(0.9f, 0f, false)]  // left edge at 1
    [InlineData(2f, 0.6f, false)]  // half height 0.5
    public void Offset_and_node_scale_place_the_box(float x, float y, bool inside)
    {
        var node = new Node("box") { Transform = { Position = new Vector3(1, 0, 0), LocalScale = new Vector3(2, 2, 1) } };
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 0.5f);
        box.Offset = new Vector2(0.5f, 0f);
        // Scaling doubles the size as well as the offset, so the box covers x from 1 to 3 and y
        // from -0.5 to 0.5. The answer must follow the values just set, as no step runs.
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(new Vector2(2f, 0f), box.BoundsCenter);
    }
}
