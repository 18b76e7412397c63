using System.Numerics;

namespace Sumtopia.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public CircleCollider2D() : base(PhysicsShape2D.Circle(0.5f)) { }

    /// <summary>Radius in the node's local units; scaled by the larger of the node's x and y scale.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; if (IsAttached) Sync(); }
    }

    private protected override void ApplyScale(Vector2 lossyScale) => Shape.Radius = radius * MathF.Max(lossyScale.X, lossyScale.Y);
}
