/*
 * Stores a box's size in unscaled local units; the base class's Sync calls ApplyScale to write the
 * scaled size into the physics shape.
 */
using System.Numerics;

namespace Sumtopia.Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public BoxCollider2D() : base(PhysicsShape2D.Box(Vector2.One)) { }

    /// <summary>Width and height in the node's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = value; if (IsAttached) Sync(); }
    }

    private protected override void ApplyScale(Vector2 lossyScale) => Shape.Size = size * lossyScale;
}
