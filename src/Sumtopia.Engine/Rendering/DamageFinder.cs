using System.Runtime.InteropServices;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Compares a frame with the one before it and finds the screen rectangle where they draw differently, so only
/// that part needs drawing again. Quads put in or taken out between the same leading and trailing commands damage
/// where they were or are. Frames that differ in shape (a moved clip, a changed 3D pass or render target) have no
/// such rectangle: they are drawn whole.
/// </summary>
public static class DamageFinder
{
    /// <summary>The whole pixels of the frame target where <paramref name="after"/> draws differently from <paramref name="before"/>; null when the frame must be drawn whole.</summary>
    public static Rect? Find(DrawRecording before, DrawRecording after, int screenWidth, int screenHeight)
    {
        if (before.MatrixCount != after.MatrixCount) return null;
        for (int m = 0; m < before.MatrixCount; m++)
            if (before.MatrixAt(m) != after.MatrixAt(m)) return null;
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        return before.Count == after.Count ? Pairwise(before, after, screen) : Spliced(before, after, screen);
    }

    /// <summary>How many leading commands two frames share.</summary>
    public static int CommonPrefix(DrawRecording a, DrawRecording b)
    {
        int n = Math.Min(a.Count, b.Count), i = 0;
        while (i < n && Same(a[i], b[i])) i++;
        return i;
    }

    /// <summary>Frames of different lengths: the commands between the shared start and end must all be plain 2D ones on the frame.</summary>
    private static Rect? Spliced(DrawRecording before, DrawRecording after, Rect screen)
    {
        int prefix = CommonPrefix(before, after);
        int suffix = 0;
        while (suffix < before.Count - prefix && suffix < after.Count - prefix
               && Same(before[before.Count - 1 - suffix], after[after.Count - 1 - suffix])) suffix++;

        bool onFrame = true;
        Rect? scissor = null;
        for (int i = 0; i < prefix; i++)
        {
            var c = after[i];
            if (c.Op == DrawOp.Target) (onFrame, scissor) = (c.Object == 0, null);
            else if (c.Op == DrawOp.Scissor) scissor = new Rect(c.P0.X, c.P0.Y, c.P1.X, c.P1.Y);
            else if (c.Op == DrawOp.NoScissor) scissor = null;
        }
        if (!onFrame) return null;

        Rect? damage = null;
        foreach (var frame in new[] { before, after })
        {
            for (int i = prefix; i < frame.Count - suffix; i++)
            {
                var c = frame[i];
                if (c.Op is not (DrawOp.Quad or DrawOp.Clear or DrawOp.Sky)) return null;
                damage = Union(damage, Clip(Bounds(c), scissor, screen));
            }
        }
        return damage is { } d ? Outward(d) : null;
    }

    private static Rect? Pairwise(DrawRecording before, DrawRecording after, Rect screen)
    {
        Rect? damage = null;
        bool onFrame = true;
        Rect? scissorBefore = null, scissorAfter = null;
        for (int i = 0; i < after.Count; i++)
        {
            DrawCommand a = before[i], b = after[i];
            if (b.Op == DrawOp.Target) onFrame = b.Object == 0;
            bool same = Same(a, b);
            if (!same && (a.Op != b.Op || !onFrame)) return null;
            switch (b.Op)
            {
                case DrawOp.Target:
                case DrawOp.NoScissor:
                    if (!same) return null;
                    scissorBefore = scissorAfter = null;
                    break;
                case DrawOp.Scissor:
                    scissorBefore = new Rect(a.P0.X, a.P0.Y, a.P1.X, a.P1.Y);
                    scissorAfter = new Rect(b.P0.X, b.P0.Y, b.P1.X, b.P1.Y);
                    // a moved clip changes what every later command shows; too wide to track, so draw it all
                    if (!same) return null;
                    break;
                case DrawOp.Quad:
                case DrawOp.Clear:
                case DrawOp.Sky:
                    if (same) break;
                    damage = Union(damage, Clip(Bounds(a), scissorBefore, screen));
                    damage = Union(damage, Clip(Bounds(b), scissorAfter, screen));
                    break;
                default:
                    if (!same) return null;
                    break;
            }
        }
        return damage is { } d ? Outward(d) : null;
    }

    /// <summary>Where a 2D command draws, before clipping (target pixels).</summary>
    public static Rect Bounds(in DrawCommand c)
    {
        if (c.Op != DrawOp.Quad) return new Rect(c.P0.X, c.P0.Y, c.P1.X, c.P1.Y);
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The whole pixels a rectangle touches any part of.</summary>
    public static Rect Outward(Rect r)
    {
        float x0 = MathF.Floor(r.X), y0 = MathF.Floor(r.Y);
        return new Rect(x0, y0, MathF.Ceiling(r.XMax) - x0, MathF.Ceiling(r.YMax) - y0);
    }

    private static Rect Clip(Rect r, Rect? scissor, Rect screen)
    {
        r = r.Intersect(screen);
        return scissor is { } s ? r.Intersect(s) : r;
    }

    private static Rect? Union(Rect? a, Rect b)
    {
        if (b.Width <= 0 || b.Height <= 0) return a;
        if (a is not { } r) return b;
        float x0 = MathF.Min(r.X, b.X), y0 = MathF.Min(r.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(r.XMax, b.XMax) - x0, MathF.Max(r.YMax, b.YMax) - y0);
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(in b)));
}
