using System.Numerics;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Finds the 2D commands of a recorded frame that nobody would see: quads and clears that a later opaque,
/// axis-aligned quad on the same target covers whole, and ones clipped away entirely. Also counts the pixels
/// the rest will cover, which is what software rasterising pays for.
/// </summary>
public sealed class OverdrawCuller
{
    // Small occluders hide little and cost a test per command; the few largest do nearly all of the work.
    private const int MaxOccluders = 8;
    private const float MinOccluderArea = 64 * 64;

    private readonly List<bool> _skip = new();
    private readonly List<Rect?> _scissorOf = new();
    private readonly List<int> _targetOf = new();
    private readonly List<(int Target, Rect Rect)> _occluders = new();
    private readonly Dictionary<int, Vector2> _sizeOf = new();

    /// <summary>Pixels the kept 2D commands cover (their bounds within the scissor and the target).</summary>
    public long Pixels { get; private set; }

    /// <summary>Commands found hidden by the last <see cref="Cull"/>.</summary>
    public int Culled { get; private set; }

    /// <summary>True when the command at <paramref name="index"/> of the last culled frame need not be drawn.</summary>
    public bool IsHidden(int index) => index < _skip.Count && _skip[index];

    /// <param name="isOpaque">Whether a texture has no transparent texel (null stands for plain white).</param>
    /// <param name="clip">Only this part of the frame is drawn again: what lies outside it, and every other target, is left out.</param>
    /// <param name="from">Commands before this one are drawn some other way: they are neither counted nor culled.</param>
    /// <param name="to">Commands from this one on are not drawn, so they hide nothing.</param>
    public void Cull(DrawRecording frame, int screenWidth, int screenHeight, Func<Texture?, bool> isOpaque, Rect? clip = null,
        int from = 0, int to = int.MaxValue)
    {
        to = Math.Min(to, frame.Count);
        _skip.Clear();
        _scissorOf.Clear();
        _targetOf.Clear();
        _occluders.Clear();
        Pixels = 0;
        Culled = 0;

        // forward: the target and scissor every command draws with
        int target = 0;
        Rect? scissor = null;
        var sizeOf = _sizeOf;
        sizeOf.Clear();
        for (int i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.Target)
            {
                target = c.Object;
                scissor = null;
                if (frame.ObjectAt(i) is RenderTexture rt) sizeOf[target] = new Vector2(rt.Width, rt.Height);
            }
            else if (c.Op == DrawOp.Scissor) scissor = new Rect(c.P0.X, c.P0.Y, c.P1.X, c.P1.Y);
            else if (c.Op == DrawOp.NoScissor) scissor = null;
            bool elsewhere = clip != null && target != 0;
            _skip.Add(elsewhere);
            if (elsewhere) Culled++;
            _scissorOf.Add(clip is { } part && target == 0 ? scissor?.Intersect(part) ?? part : scissor);
            _targetOf.Add(target);
        }

        // backward: what is drawn later covers what was drawn before it
        for (int i = to - 1; i >= from; i--)
        {
            var c = frame[i];
            if (_skip[i] || c.Op is not (DrawOp.Quad or DrawOp.Clear or DrawOp.Sky)) continue;
            var t = _targetOf[i];
            var size = sizeOf.TryGetValue(t, out var s) ? s : new Vector2(screenWidth, screenHeight);
            var bounds = DamageFinder.Bounds(c).Intersect(new Rect(0, 0, size.X, size.Y));
            if (_scissorOf[i] is { } scissorRect) bounds = bounds.Intersect(scissorRect);
            var touched = DamageFinder.Outward(bounds);
            if (touched.Width <= 0 || touched.Height <= 0 || Covered(t, touched))
            {
                _skip[i] = true;
                Culled++;
                continue;
            }
            Pixels += (long)(touched.Width * touched.Height);
            if (IsAxisAligned(c) && Opaque(frame, i, c, isOpaque)) AddOccluder(t, Inward(bounds));
        }
    }

    private static bool IsAxisAligned(in DrawCommand c) =>
        c.Op != DrawOp.Quad || (c.P0.X == c.P1.X && c.P2.X == c.P3.X && c.P0.Y == c.P3.Y && c.P1.Y == c.P2.Y);

    private static bool Opaque(DrawRecording frame, int i, in DrawCommand c, Func<Texture?, bool> isOpaque) => c.Op switch
    {
        DrawOp.Quad => c.C0.A8 == 255 && isOpaque(frame.ObjectAt(i) as Texture),
        DrawOp.Sky => c.C0.A8 == 255 && c.C1.A8 == 255,
        _ => c.C0.A8 == 255,
    };

    // A pixel is touched if any part of it is; it is covered only if all of it is (edges may be filtered or blended).
    private static Rect Inward(Rect r)
    {
        float x0 = MathF.Ceiling(r.X), y0 = MathF.Ceiling(r.Y);
        return new Rect(x0, y0, MathF.Floor(r.XMax) - x0, MathF.Floor(r.YMax) - y0);
    }

    private bool Covered(int target, Rect r)
    {
        foreach (var (t, o) in _occluders)
            if (t == target && r.X >= o.X && r.Y >= o.Y && r.XMax <= o.XMax && r.YMax <= o.YMax) return true;
        return false;
    }

    private void AddOccluder(int target, Rect r)
    {
        var area = r.Width * r.Height;
        if (r.Width <= 0 || r.Height <= 0 || area < MinOccluderArea) return;
        if (_occluders.Count < MaxOccluders)
        {
            _occluders.Add((target, r));
            return;
        }
        int smallest = 0;
        for (int k = 1; k < _occluders.Count; k++)
            if (_occluders[k].Rect.Width * _occluders[k].Rect.Height < _occluders[smallest].Rect.Width * _occluders[smallest].Rect.Height) smallest = k;
        var s = _occluders[smallest].Rect;
        if (s.Width * s.Height < area) _occluders[smallest] = (target, r);
    }
}
