using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>
/// One collider's geometry in world units. Its centre is the body's position (or <see cref="Position"/> without a body)
/// plus <see cref="BodyOffset"/> plus <see cref="Offset"/>.
/// </summary>
public sealed class PhysicsShape2D
{
    private PhysicsShape2D(ShapeKind2D kind) => Kind = kind;

    internal int Id { get; set; } = -1;
    internal PhysicsWorld2D? World { get; set; }
    internal float MinX, MaxX, MinY, MaxY;
    /// <summary>How far the shape travelled in the current step, and the bounds of that whole path.</summary>
    internal Vector2 Sweep;
    internal float SweptMinX, SweptMaxX, SweptMinY, SweptMaxY;
    /// <summary>Bounds at the end of the last step, to tell when something moved next to a sleeping body.</summary>
    internal float LastMinX, LastMaxX, LastMinY, LastMaxY;
    internal bool HasLast;

    public static PhysicsShape2D Box(Vector2 size, Vector2 offset = default) => new(ShapeKind2D.Box) { Size = size, Offset = offset };

    public static PhysicsShape2D Circle(float radius, Vector2 offset = default) => new(ShapeKind2D.Circle) { Radius = radius, Offset = offset };

    public ShapeKind2D Kind { get; }

    /// <summary>Full width and height of a box (already scaled).</summary>
    public Vector2 Size { get; set; }

    public float Radius { get; set; }

    public Vector2 Offset { get; set; }

    public PhysicsBody2D? Body { get; set; }

    /// <summary>Where the shape's node sits relative to its body (a collider on a child of the body).</summary>
    public Vector2 BodyOffset { get; set; }

    /// <summary>Reference point of a shape without a body.</summary>
    public Vector2 Position { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>0..31; pairs are tested only when the collision matrix allows their layers.</summary>
    public int Layer { get; set; }

    public object? Owner { get; set; }

    public Vector2 Center => (Body?.Position ?? Position) + BodyOffset + Offset;

    /// <summary>Axis-aligned bounds: minimum corner and size.</summary>
    public (Vector2 Min, Vector2 Size) Bounds
    {
        get
        {
            var c = Center;
            var half = Kind == ShapeKind2D.Box ? Size * 0.5f : new Vector2(Radius);
            return (c - half, half * 2f);
        }
    }

    /// <summary>True when the shape can move (it has a body that is not static).</summary>
    internal bool IsMoving => Body is { Type: not RigidbodyType2D.Static, IsSleeping: false };

    internal void UpdateBounds()
    {
        var c = Center;
        float hx, hy;
        if (Kind == ShapeKind2D.Box) { hx = MathF.Abs(Size.X) * 0.5f; hy = MathF.Abs(Size.Y) * 0.5f; }
        else hx = hy = MathF.Abs(Radius);
        MinX = c.X - hx; MaxX = c.X + hx; MinY = c.Y - hy; MaxY = c.Y + hy;
    }

    internal bool MovedSinceLast(float tolerance) =>
        !HasLast || MathF.Abs(MinX - LastMinX) > tolerance || MathF.Abs(MaxX - LastMaxX) > tolerance
        || MathF.Abs(MinY - LastMinY) > tolerance || MathF.Abs(MaxY - LastMaxY) > tolerance;

    /// <summary>Whether <paramref name="other"/>'s bounds come within <paramref name="margin"/> of where this shape was or is.</summary>
    internal bool Near(PhysicsShape2D other, float margin)
    {
        // A shape new this step has no earlier place.
        float loX = HasLast ? MathF.Min(MinX, LastMinX) : MinX, hiX = HasLast ? MathF.Max(MaxX, LastMaxX) : MaxX;
        float loY = HasLast ? MathF.Min(MinY, LastMinY) : MinY, hiY = HasLast ? MathF.Max(MaxY, LastMaxY) : MaxY;
        return other.MinX < hiX + margin && other.MaxX > loX - margin && other.MinY < hiY + margin && other.MaxY > loY - margin;
    }

    internal void RememberBounds()
    {
        LastMinX = MinX; LastMaxX = MaxX; LastMinY = MinY; LastMaxY = MaxY;
        HasLast = true;
    }

    /// <summary>After <see cref="UpdateBounds"/>: the path travelled since the body's step began.</summary>
    internal void UpdateSweep()
    {
        Sweep = Body == null ? Vector2.Zero : Body.Position - Body.StepStart;
        SweptMinX = MathF.Min(MinX, MinX - Sweep.X); SweptMaxX = MathF.Max(MaxX, MaxX - Sweep.X);
        SweptMinY = MathF.Min(MinY, MinY - Sweep.Y); SweptMaxY = MathF.Max(MaxY, MaxY - Sweep.Y);
    }
}
