/*
 * Forwards gravity, layer filtering and point queries to the current host's physics world through
 * Physics2DSystem.Of(null), so any member throws without a host and the first use adds the system.
 */
using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>Settings of the running host's 2D physics.</summary>
public static class Physics2D
{
    public static Vector2 Gravity
    {
        get => Physics2DSystem.Of(null).World.Gravity;
        set => Physics2DSystem.Of(null).World.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Physics2DSystem.Of(null).World.Matrix.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>The enabled colliders containing <paramref name="point"/>, latest added first (a tap's candidates).</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        var shapes = Physics2DSystem.Of(null).World.Shapes;
        // The mask holds one bit per layer: layer 3 needs the bit worth 8, and the default -1
        // accepts all 32.
        for (var i = 0; i < shapes.Count; i++)
            if (shapes[i].Owner is Collider2D { IsActiveAndEnabled: true } c && (layerMask & (1 << (c.Node.Layer & 31))) != 0 && c.OverlapPoint(point))
                hits.Add(c);
        // World.Step reorders the shapes by X, so recency comes from Id, which grows with each
        // add.
        hits.Sort((a, b) => b.Shape.Id.CompareTo(a.Shape.Id));
        return hits.ToArray();
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        Physics2DSystem.Of(null).World.Matrix.GetIgnoreLayerCollision(layerA, layerB);
}
