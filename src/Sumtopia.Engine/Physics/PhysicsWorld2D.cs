using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>
/// Fixed-step kinematics for 2D bodies and collider shapes: gravity, impulses, drag, push-out of dynamic bodies from
/// solid colliders, sleeping, and trigger enter/exit for every overlapping pair with a trigger in it.
/// Everything runs in a fixed order (creation order of shapes) so a run repeats exactly.
/// </summary>
public sealed class PhysicsWorld2D
{
    public const float FixedStep = 0.02f;

    /// <summary>Below this speed (units per second) a body counts as resting.</summary>
    public const float SleepSpeed = 0.01f;

    /// <summary>Seconds a body must rest before it sleeps.</summary>
    public const float SleepDelay = 0.5f;

    /// <summary>A body running into a sleeping one faster than this wakes it.</summary>
    public const float WakeSpeed = 0.5f;

    private const int SolverPasses = 4;

    /// <summary>
    /// Solid shapes this close are contact candidates although not yet overlapping: a body resting on another that the
    /// solver lifts in the same step must be lifted too. A moved shape this close to a sleeping body wakes it.
    /// </summary>
    private const float ContactMargin = 0.01f;

    private readonly List<PhysicsBody2D> bodies = [];
    private readonly List<PhysicsShape2D> shapes = [];
    private HashSet<long> touching = [];
    private HashSet<long> nextTouching = [];
    private readonly Dictionary<int, PhysicsShape2D> shapesById = [];
    private readonly List<long> exits = [];
    private readonly List<(PhysicsShape2D, PhysicsShape2D)> solids = [];
    private readonly List<long> enters = [];
    private readonly List<PhysicsShape2D> sleepers = [];
    private readonly List<(long, PhysicsShape2D, PhysicsShape2D)> exitScratch = [];
    private readonly List<(long, PhysicsShape2D, PhysicsShape2D)> enterScratch = [];
    private int nextShapeId;
    private int supportStamp;
    private int nextBodyId;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public CollisionMatrix2D Matrix { get; } = new();

    public IReadOnlyList<PhysicsBody2D> Bodies => bodies;

    public IReadOnlyList<PhysicsShape2D> Shapes => shapes;

    /// <summary>Raised with the pair in creation order (a was added first).</summary>
    public event Action<PhysicsShape2D, PhysicsShape2D>? TriggerEnter;

    public event Action<PhysicsShape2D, PhysicsShape2D>? TriggerExit;

    /// <summary>Number of trigger pairs overlapping now.</summary>
    public int TouchingPairCount => touching.Count;

    public PhysicsBody2D Add(PhysicsBody2D body)
    {
        if (body.Id >= 0) return body;
        body.Id = nextBodyId++;
        bodies.Add(body);
        return body;
    }

    public void Remove(PhysicsBody2D body)
    {
        if (body.Id < 0) return;
        bodies.Remove(body);
        body.Id = -1;
    }

    public PhysicsShape2D Add(PhysicsShape2D shape)
    {
        if (shape.World == this) return shape;
        if (shape.World != null) throw new InvalidOperationException("the shape belongs to another world");
        shape.Id = nextShapeId++;
        shape.World = this;
        shape.UpdateBounds();
        // Where it was before it was taken out does not count as a move.
        shape.HasLast = false;
        shapes.Add(shape);
        shapesById[shape.Id] = shape;
        if (shape.Body != null) Add(shape.Body);
        return shape;
    }

    /// <summary>Takes the shape out at once; every trigger it was in reports an exit now.</summary>
    public void Remove(PhysicsShape2D shape)
    {
        if (shape.World != this) return;
        shapes.Remove(shape);
        shapesById.Remove(shape.Id);
        shape.World = null;
        var ended = new List<long>();
        foreach (var key in touching)
            if ((int)(key >> 32) == shape.Id || (int)key == shape.Id) ended.Add(key);
        ended.Sort();
        foreach (var key in ended) touching.Remove(key);
        if (!shape.IsTrigger)
        {
            // Something may have been resting on it.
            foreach (var s in shapes)
                if (s.Body is { IsSleeping: true } sleeper && !s.IsTrigger && shape.Near(s, ContactMargin)) sleeper.WakeUp();
        }
        foreach (var key in ended)
        {
            var other = shapesById.GetValueOrDefault((int)(key >> 32) == shape.Id ? (int)key : (int)(key >> 32));
            if (other == null) continue;
            if (shape.Id < other.Id) TriggerExit?.Invoke(shape, other);
            else TriggerExit?.Invoke(other, shape);
        }
        shape.Id = -1;
    }

    public bool AreTouching(PhysicsShape2D a, PhysicsShape2D b) => a.Id >= 0 && b.Id >= 0 && touching.Contains(Key(a.Id, b.Id));

    /// <summary>One fixed step: integrate, part solid contacts, then report trigger changes (exits before enters).</summary>
    public void Step(float dt = FixedStep)
    {
        foreach (var b in bodies) b.StepStart = b.Position;
        Integrate(dt);
        foreach (var s in shapes)
        {
            s.UpdateBounds();
            s.UpdateSweep();
        }
        SortByMinX();
        FindContacts();
        ResolveSolids();
        UpdateSleep(dt);
        WakeNextToMoved(dt);
        DispatchChanges();
    }

    private void Integrate(float dt)
    {
        var half = 0.5f * dt * dt;
        foreach (var b in bodies)
        {
            if (b.IsSleeping || b.Type == RigidbodyType2D.Static) continue;
            var v = b.Velocity;
            var p = b.Position;
            if (b.Type == RigidbodyType2D.Dynamic)
            {
                v += b.PendingDeltaV;
                b.PendingDeltaV = Vector2.Zero;
                var a = Gravity * b.GravityScale;
                // Exact for constant acceleration, so a thrown body follows its closed-form parabola.
                p += v * dt + a * half;
                v += a * dt;
                if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            }
            else
            {
                p += v * dt;
            }
            b.SetPositionQuiet(p);
            b.SetVelocityQuiet(v);
        }
    }

    private void SortByMinX()
    {
        // Insertion sort: the order barely changes between steps. Ties keep creation order.
        for (var i = 1; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var j = i - 1;
            while (j >= 0 && Before(s, shapes[j]))
            {
                shapes[j + 1] = shapes[j];
                j--;
            }
            shapes[j + 1] = s;
        }
    }

    // By the whole path of the step, so a fast shape still meets what it passed.
    private static bool Before(PhysicsShape2D a, PhysicsShape2D b) => a.SweptMinX < b.SweptMinX || (a.SweptMinX == b.SweptMinX && a.Id < b.Id);

    private static bool BeforeAtEnd(PhysicsShape2D a, PhysicsShape2D b) => a.MinX < b.MinX || (a.MinX == b.MinX && a.Id < b.Id);

    private void FindContacts()
    {
        nextTouching.Clear();
        solids.Clear();
        var count = shapes.Count;
        for (var i = 0; i < count; i++)
        {
            var a = shapes[i];
            for (var j = i + 1; j < count; j++)
            {
                var b = shapes[j];
                if (b.SweptMinX >= a.SweptMaxX + ContactMargin) break;
                if (b.SweptMinY >= a.SweptMaxY + ContactMargin || b.SweptMaxY <= a.SweptMinY - ContactMargin) continue;
                if (a.Body != null && a.Body == b.Body) continue;
                if (!Matrix.Collides(a.Layer, b.Layer)) continue;
                if (a.IsTrigger || b.IsTrigger)
                {
                    var key = Key(a.Id, b.Id);
                    // A shape that crossed a thin trigger within the step touches it for that step and leaves the next.
                    if (Overlap2D.Test(a, b) || (!touching.Contains(key) && a.Sweep != b.Sweep && Overlap2D.Swept(a, a.Sweep - b.Sweep, b)))
                        nextTouching.Add(key);
                }
                else if ((a.Body is { Type: RigidbodyType2D.Dynamic } || b.Body is { Type: RigidbodyType2D.Dynamic })
                    && b.MinX < a.MaxX + ContactMargin && a.MinX < b.MaxX + ContactMargin
                    && b.MinY < a.MaxY + ContactMargin && a.MinY < b.MaxY + ContactMargin)
                {
                    // Contacts are parted where the shapes are now, in the order of where they are now.
                    solids.Add(BeforeAtEnd(a, b) ? (a, b) : (b, a));
                }
            }
        }
    }

    private void ResolveSolids()
    {
        if (solids.Count == 0) return;
        // Bottom up, and a body standing on something already settled treats it as ground: a stack settles in one
        // pass instead of jittering as every contact shares the push. Later passes clean up side contacts.
        solids.Sort(static (x, y) =>
        {
            var c = MathF.Min(x.Item1.MinY, x.Item2.MinY).CompareTo(MathF.Min(y.Item1.MinY, y.Item2.MinY));
            return c != 0 ? c : (x.Item1.Id, x.Item2.Id).CompareTo((y.Item1.Id, y.Item2.Id));
        });
        for (var pass = 0; pass < SolverPasses; pass++)
        {
            supportStamp++;
            foreach (var (a, b) in solids) Resolve(a, b, supportStamp);
        }
    }

    private static void Resolve(PhysicsShape2D a, PhysicsShape2D b, int stamp)
    {
        var ba = a.Body is { Type: RigidbodyType2D.Dynamic } x ? x : null;
        var bb = b.Body is { Type: RigidbodyType2D.Dynamic } y ? y : null;
        if (ba == null && bb == null) return;
        if (!Overlap2D.TryGetSeparation(a, b, out var sep)) return;
        var len = sep.Length();
        if (len <= 0f) return;
        var n = sep / len;
        var approach = Vector2.Dot((ba?.Velocity ?? Vector2.Zero) - (bb?.Velocity ?? Vector2.Zero), n);
        // A sleeping body holds like a wall unless something runs into it.
        if (ba is { IsSleeping: true } && bb != null && !bb.IsSleeping) { if (approach < -WakeSpeed) ba.WakeUp(); else ba = null; }
        if (bb is { IsSleeping: true } && ba != null && !ba.IsSleeping) { if (approach < -WakeSpeed) bb.WakeUp(); else bb = null; }
        if (ba is { IsSleeping: true } && bb is { IsSleeping: true }) return;
        var ia = ba == null || ba.IsSleeping ? 0f : 1f / ba.Mass;
        var ib = bb == null || bb.IsSleeping ? 0f : 1f / bb.Mass;
        // n points from b to a: with a clearly on top, b is its ground when b stands on ground itself.
        if (n.Y > 0.5f)
        {
            if (ib == 0f || bb!.SupportStamp == stamp) { ib = 0f; if (ba != null) ba.SupportStamp = stamp; }
        }
        else if (n.Y < -0.5f)
        {
            if (ia == 0f || ba!.SupportStamp == stamp) { ia = 0f; if (bb != null) bb.SupportStamp = stamp; }
        }
        var total = ia + ib;
        if (total <= 0f) return;
        if (ia > 0f) ba!.SetPositionQuiet(ba.Position + sep * (ia / total));
        if (ib > 0f) bb!.SetPositionQuiet(bb.Position - sep * (ib / total));
        if (approach < 0f)
        {
            // Inelastic: the bodies end with the same speed along the contact normal.
            var j = -approach / total;
            if (ia > 0f) ba!.SetVelocityQuiet(ba.Velocity + n * (j * ia));
            if (ib > 0f) bb!.SetVelocityQuiet(bb.Velocity - n * (j * ib));
        }
        a.UpdateBounds();
        b.UpdateBounds();
    }

    private void UpdateSleep(float dt)
    {
        foreach (var b in bodies)
        {
            if (b.IsSleeping || b.Type == RigidbodyType2D.Static || !b.CanSleep) continue;
            if (b.Velocity.LengthSquared() < SleepSpeed * SleepSpeed && b.PendingDeltaV == Vector2.Zero)
            {
                b.RestTime += dt;
                if (b.RestTime >= SleepDelay) b.Sleep();
            }
            else b.RestTime = 0f;
        }
    }

    /// <summary>
    /// A sleeping body does not notice its ground or a neighbour moving: wake those next to any solid shape that moved
    /// this step (taken away, lowered, pushed in, or a body below knocked aside), so they fall or get pushed next step.
    /// </summary>
    private void WakeNextToMoved(float dt)
    {
        sleepers.Clear();
        foreach (var s in shapes)
            if (!s.IsTrigger && s.Body is { IsSleeping: true }) sleepers.Add(s);
        if (sleepers.Count > 0)
        {
            // A body resting on something still shifts by float noise; real motion is faster than the sleep speed.
            var tolerance = SleepSpeed * dt;
            foreach (var m in shapes)
            {
                if (m.IsTrigger || m.Body is { IsSleeping: true } || !m.MovedSinceLast(tolerance)) continue;
                foreach (var z in sleepers)
                    if (z.Body != m.Body && Matrix.Collides(m.Layer, z.Layer) && m.Near(z, ContactMargin)) z.Body!.WakeUp();
            }
        }
        foreach (var s in shapes) s.RememberBounds();
    }

    private void DispatchChanges()
    {
        exits.Clear();
        enters.Clear();
        foreach (var key in touching) if (!nextTouching.Contains(key)) exits.Add(key);
        foreach (var key in nextTouching) if (!touching.Contains(key)) enters.Add(key);
        (touching, nextTouching) = (nextTouching, touching);
        if (exits.Count == 0 && enters.Count == 0) return;
        exits.Sort();
        enters.Sort();
        // Handlers may add or remove shapes: resolve every pair first, and report an enter only while it still holds.
        var exitPairs = Resolve(exits, exitScratch, shapesById);
        var enterPairs = Resolve(enters, enterScratch, shapesById);
        foreach (var (_, a, b) in exitPairs) TriggerExit?.Invoke(a, b);
        foreach (var (key, a, b) in enterPairs)
            if (touching.Contains(key) && a.World == this && b.World == this) TriggerEnter?.Invoke(a, b);
    }

    private static List<(long Key, PhysicsShape2D A, PhysicsShape2D B)> Resolve(List<long> keys, List<(long, PhysicsShape2D, PhysicsShape2D)> pairs, Dictionary<int, PhysicsShape2D> shapesById)
    {
        pairs.Clear();
        foreach (var key in keys)
            if (shapesById.TryGetValue((int)(key >> 32), out var a) && shapesById.TryGetValue((int)key, out var b))
                pairs.Add((key, a, b));
        return pairs;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
