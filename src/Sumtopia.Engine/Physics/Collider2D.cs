using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>A box or circle on a node; a trigger reports enter and exit to the behaviours of both nodes of a pair.</summary>
public abstract class Collider2D : Behaviour
{
    private bool isTrigger;
    private Vector2 offset;

    private protected Collider2D(PhysicsShape2D shape)
    {
        Shape = shape;
        shape.Owner = this;
    }

    public PhysicsShape2D Shape { get; }

    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; Shape.IsTrigger = value; }
    }

    /// <summary>Centre offset in the node's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; if (IsAttached) Sync(); }
    }

    /// <summary>The body this collider moves with, if any (on its node or a parent).</summary>
    public Rigidbody2D? AttachedRigidbody { get; internal set; }

    /// <summary>World-space bounds: minimum corner and size.</summary>
    public (Vector2 Min, Vector2 Size) Bounds
    {
        get
        {
            if (IsAttached) Sync();
            return Shape.Bounds;
        }
    }

    public Vector2 BoundsCenter
    {
        get
        {
            var (min, size) = Bounds;
            return min + size * 0.5f;
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        Sync();
        if (Shape.Kind == ShapeKind2D.Circle) return Vector2.DistanceSquared(point, Shape.Center) <= Shape.Radius * Shape.Radius;
        var d = Vector2.Abs(point - Shape.Center);
        var half = Vector2.Abs(Shape.Size) * 0.5f;
        return d.X <= half.X && d.Y <= half.Y;
    }

    /// <summary>Copies the node's placement and scale into the shape.</summary>
    internal void Sync()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var s2 = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        Shape.Offset = offset * new Vector2(scale.X, scale.Y);
        Shape.Layer = Node.Layer & 31;
        ApplyScale(s2);
        var p = t.Position;
        var world = new Vector2(p.X, p.Y);
        if (AttachedRigidbody is { } rb && !rb.IsDestroyed)
        {
            Shape.Body = rb.Body;
            var bp = rb.Transform.Position;
            Shape.BodyOffset = world - new Vector2(bp.X, bp.Y);
        }
        else
        {
            Shape.Body = null;
            Shape.BodyOffset = Vector2.Zero;
            Shape.Position = world;
        }
    }

    private protected abstract void ApplyScale(Vector2 lossyScale);

    protected override void OnEnable() => Physics2DSystem.Of(GameHost.Current).Attach(this);

    protected override void OnDisable() => GameHost.Current?.GetSystem<Physics2DSystem>()?.Detach(this);

    protected override void OnDestroy() => GameHost.Current?.GetSystem<Physics2DSystem>()?.Detach(this);
}
