using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>Overlap tests between axis-aligned boxes and circles; touching edges do not count.</summary>
public static class Overlap2D
{
    public static bool Test(PhysicsShape2D a, PhysicsShape2D b) => TryGetSeparation(a, b, out _);

    /// <summary>
    /// When the shapes overlap, <paramref name="separation"/> is the shortest move of <paramref name="a"/> that parts them.
    /// </summary>
    public static bool TryGetSeparation(PhysicsShape2D a, PhysicsShape2D b, out Vector2 separation)
    {
        if (a.Kind == ShapeKind2D.Box && b.Kind == ShapeKind2D.Box)
            return BoxBox(a.Center, Abs(a.Size) * 0.5f, b.Center, Abs(b.Size) * 0.5f, out separation);
        if (a.Kind == ShapeKind2D.Circle && b.Kind == ShapeKind2D.Circle)
            return CircleCircle(a.Center, MathF.Abs(a.Radius), b.Center, MathF.Abs(b.Radius), out separation);
        if (a.Kind == ShapeKind2D.Circle)
            return CircleBox(a.Center, MathF.Abs(a.Radius), b.Center, Abs(b.Size) * 0.5f, out separation);
        var hit = CircleBox(b.Center, MathF.Abs(b.Radius), a.Center, Abs(a.Size) * 0.5f, out var circleOut);
        separation = -circleOut;
        return hit;
    }

    public static bool BoxBox(Vector2 ca, Vector2 halfA, Vector2 cb, Vector2 halfB, out Vector2 separation)
    {
        separation = default;
        var d = ca - cb;
        var px = halfA.X + halfB.X - MathF.Abs(d.X);
        var py = halfA.Y + halfB.Y - MathF.Abs(d.Y);
        if (px <= 0f || py <= 0f) return false;
        separation = px < py ? new Vector2(d.X < 0f ? -px : px, 0f) : new Vector2(0f, d.Y < 0f ? -py : py);
        return true;
    }

    public static bool CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 separation)
    {
        separation = default;
        var d = ca - cb;
        var r = ra + rb;
        var dist2 = d.LengthSquared();
        if (dist2 >= r * r) return false;
        var dist = MathF.Sqrt(dist2);
        // Concentric circles have no direction to part along; push up so resting objects settle the natural way.
        var normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
        separation = normal * (r - dist);
        return true;
    }

    /// <summary>Circle against box; the separation moves the circle.</summary>
    public static bool CircleBox(Vector2 circle, float radius, Vector2 box, Vector2 half, out Vector2 separation)
    {
        separation = default;
        var local = circle - box;
        var closest = Vector2.Clamp(local, -half, half);
        var d = local - closest;
        var dist2 = d.LengthSquared();
        if (closest != local)
        {
            if (dist2 >= radius * radius) return false;
            var dist = MathF.Sqrt(dist2);
            separation = d / dist * (radius - dist);
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        var px = half.X - MathF.Abs(local.X) + radius;
        var py = half.Y - MathF.Abs(local.Y) + radius;
        separation = px < py ? new Vector2(local.X < 0f ? -px : px, 0f) : new Vector2(0f, local.Y < 0f ? -py : py);
        return true;
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
