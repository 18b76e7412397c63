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

    private readonly List<PhysicsBody2D> bodies = [];
    private readonly List<PhysicsShape2D> shapes = [];
    private HashSet<long> touching = [];
    private HashSet<long> nextTouching = [];
    private readonly Dictionary<int, PhysicsShape2D> shapesById = [];
    private readonly List<long> exits = [];
    private readonly List<long> enters = [];
    private readonly List<(long, PhysicsShape2D, PhysicsShape2D)> exitScratch = [];
    private readonly List<(long, PhysicsShape2D, PhysicsShape2D)> enterScratch = [];
    private int nextShapeId;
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
            foreach (var b in bodies) if (b.IsSleeping) b.WakeUp();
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
        Integrate(dt);
        foreach (var s in shapes) s.UpdateBounds();
        SortByMinX();
        FindContacts();
        UpdateSleep(dt);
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

    private static bool Before(PhysicsShape2D a, PhysicsShape2D b) => a.MinX < b.MinX || (a.MinX == b.MinX && a.Id < b.Id);

    private void FindContacts()
    {
        nextTouching.Clear();
        var count = shapes.Count;
        for (var i = 0; i < count; i++)
        {
            var a = shapes[i];
            for (var j = i + 1; j < count; j++)
            {
                var b = shapes[j];
                if (b.MinX >= a.MaxX) break;
                if (b.MinY >= a.MaxY || b.MaxY <= a.MinY) continue;
                if (a.Body != null && a.Body == b.Body) continue;
                if (!Matrix.Collides(a.Layer, b.Layer)) continue;
                if (a.IsTrigger || b.IsTrigger)
                {
                    if (Overlap2D.Test(a, b)) nextTouching.Add(Key(a.Id, b.Id));
                }
                else
                {
                    Resolve(a, b);
                }
            }
        }
    }

    private static void Resolve(PhysicsShape2D a, PhysicsShape2D b)
    {
        var da = a.Body is { Type: RigidbodyType2D.Dynamic } ? a.Body : null;
        var db = b.Body is { Type: RigidbodyType2D.Dynamic } ? b.Body : null;
        if (da == null && db == null) return;
        if (!Overlap2D.TryGetSeparation(a, b, out var sep)) return;
        var len = sep.Length();
        if (len <= 0f) return;
        var normal = sep / len;
        if (da != null && db != null)
        {
            Push(da, sep * 0.5f, normal);
            Push(db, -sep * 0.5f, -normal);
        }
        else if (da != null) Push(da, sep, normal);
        else Push(db!, -sep, -normal);
        a.UpdateBounds();
        b.UpdateBounds();
    }

    private static void Push(PhysicsBody2D body, Vector2 move, Vector2 normal)
    {
        var wasAsleep = body.IsSleeping;
        body.SetPositionQuiet(body.Position + move);
        var v = body.Velocity;
        var into = Vector2.Dot(v, normal);
        if (into < 0f) body.SetVelocityQuiet(v - normal * into);
        if (wasAsleep && move.LengthSquared() > SleepSpeed * SleepSpeed * FixedStep * FixedStep) body.WakeUp();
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
