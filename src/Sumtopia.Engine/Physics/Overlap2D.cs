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

    /// <summary>
    /// Whether <paramref name="a"/>, having just moved by <paramref name="motion"/> relative to <paramref name="b"/>,
    /// overlapped it anywhere along the way.
    /// </summary>
    public static bool Swept(PhysicsShape2D a, Vector2 motion, PhysicsShape2D b)
    {
        if (a.Kind == ShapeKind2D.Circle && b.Kind == ShapeKind2D.Box)
            return SweptCircleBox(a.Center - b.Center, motion, MathF.Abs(a.Radius), Abs(b.Size) * 0.5f);
        if (a.Kind == ShapeKind2D.Box && b.Kind == ShapeKind2D.Circle)
            return SweptCircleBox(b.Center - a.Center, -motion, MathF.Abs(b.Radius), Abs(a.Size) * 0.5f);
        var end = a.Center - b.Center;
        if (a.Kind == ShapeKind2D.Circle)
            return SegmentHitsCircle(end - motion, end, MathF.Abs(a.Radius) + MathF.Abs(b.Radius));
        return SegmentHitsBox(end - motion, end, (Abs(a.Size) + Abs(b.Size)) * 0.5f);
    }

    /// <summary>A circle whose centre ended at <paramref name="end"/> (box-relative) against the box: a box grown by the radius with round corners.</summary>
    private static bool SweptCircleBox(Vector2 end, Vector2 motion, float radius, Vector2 half)
    {
        var start = end - motion;
        if (SegmentHitsBox(start, end, half + new Vector2(radius, 0f)) || SegmentHitsBox(start, end, half + new Vector2(0f, radius))) return true;
        for (var sx = -1; sx <= 1; sx += 2)
            for (var sy = -1; sy <= 1; sy += 2)
            {
                var corner = new Vector2(sx * half.X, sy * half.Y);
                if (SegmentHitsCircle(start - corner, end - corner, radius)) return true;
            }
        return false;
    }

    /// <summary>Whether the segment passes strictly inside the box of <paramref name="half"/> round the origin.</summary>
    private static bool SegmentHitsBox(Vector2 from, Vector2 to, Vector2 half)
    {
        float lo = 0f, hi = 1f;
        var d = to - from;
        for (var axis = 0; axis < 2; axis++)
        {
            var p = axis == 0 ? from.X : from.Y;
            var v = axis == 0 ? d.X : d.Y;
            var h = axis == 0 ? half.X : half.Y;
            if (v == 0f)
            {
                if (MathF.Abs(p) >= h) return false;
                continue;
            }
            var t0 = (-h - p) / v;
            var t1 = (h - p) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
            if (lo >= hi) return false;
        }
        return true;
    }

    private static bool SegmentHitsCircle(Vector2 from, Vector2 to, float radius)
    {
        var d = to - from;
        var len2 = d.LengthSquared();
        var t = len2 > 0f ? Math.Clamp(-Vector2.Dot(from, d) / len2, 0f, 1f) : 0f;
        return (from + d * t).LengthSquared() < radius * radius;
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
