/*
 * Turns skeletons, particles, lines and trails into textured quads in world space and hands each
 * one to a sink. Skeleton and Particles compute their corners directly; Line and Trail first go
 * through RibbonOf, which collects points and has Build turn them into edge pairs, and then
 * through Emit, which joins the pairs into quads. WorldRenderPass takes the pairs from RibbonOf
 * itself to keep two colours per quad. The ribbon path works in two static lists that each call
 * refills, so use one result before asking for the next and keep calls from overlapping.
 */
using System.Numerics;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>The world quads of the flat world objects as a camera sees them; the 3D pass and the 2D pass both draw these.</summary>
internal static class WorldGeometry
{
    private static readonly List<Vector3> Points = [];
    private static readonly List<RibbonVertex> RibbonVertices = [];
    private static Texture? dot;

    /// <summary>
    /// Built on first use and then kept, so all particle systems without a texture share one dot.
    /// </summary>
    public static Texture Dot => dot ??= SoftDot();

    public static void Skeleton(SkeletonAnimation s, WorldQuadSink sink)
    {
        var m = s.Transform.LocalToWorld;
        var quads = s.Quads;
        for (var i = 0; i < quads.Count; i++)
        {
            // Corners P0 to P3 are paired with the region's UVs in the order the sink expects:
            // top-left, bottom-left, bottom-right, top-right.
            var q = quads[i];
            var uv = q.Region.Uv;
            sink(q.Region.Page.Texture, q.Color,
                Vector3.Transform(new Vector3(q.P0, 0), m), Vector3.Transform(new Vector3(q.P1, 0), m),
                Vector3.Transform(new Vector3(q.P2, 0), m), Vector3.Transform(new Vector3(q.P3, 0), m),
                new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.Y));
        }
    }

    public static void Particles(ParticleSystem ps, Camera camera, WorldQuadSink sink)
    {
        var rot = camera.Transform.Rotation;
        // The camera's own right and up axes span each particle quad, so it faces the view however
        // the system is turned.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var sim = ps.Simulation;
        var toWorld = ps.ParticleToWorld;
        var texture = ps.Texture ?? Dot;
        foreach (ref readonly var p in sim.Particles)
        {
            var c = Vector3.Transform(p.Position, toWorld);
            // Corners lie half a size from the centre along each axis: size 2 gives half 1 and a
            // quad 2 units wide.
            var half = sim.SizeOf(p) * 0.5f;
            var r = right * half;
            var u = up * half;
            sink(texture, sim.ColorOf(p), c - r + u, c - r - u, c + r - u, c + r + u,
                new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        }
    }

    public static void Line(LineRenderer line, Camera camera, WorldQuadSink sink)
    {
        RibbonOf(line, camera);
        Emit(line.Texture, sink);
    }

    public static void Trail(TrailRenderer trail, Camera camera, WorldQuadSink sink)
    {
        RibbonOf(trail, camera);
        Emit(trail.Texture, sink);
    }

    /// <summary>The edge pairs of a line or trail as the camera sees it (shared list, valid until the next call).</summary>
    public static List<RibbonVertex> RibbonOf(Behaviour lineOrTrail, Camera camera)
    {
        switch (lineOrTrail)
        {
            case LineRenderer line:
                line.GetWorldPoints(Points);
                Build(line.EffectiveWidth, line.EffectiveColor, 1f, camera);
                break;
            case TrailRenderer trail:
                trail.GetWorldPoints(Points);
                Build(trail.WidthCurve, trail.ColorGradient, trail.WidthMultiplier, camera);
                break;
            default:
                // Clearing here keeps the previous ribbon from being returned for an unsupported
                // behaviour.
                RibbonVertices.Clear();
                break;
        }
        return RibbonVertices;
    }

    private static void Build(Curve width, Gradient color, float multiplier, Camera camera)
    {
        RibbonVertices.Clear();
        // One point has no direction to build along; the list is already cleared, so callers get
        // an empty ribbon.
        if (Points.Count < 2) return;
        // Orthographic views see every point from the same direction; aim the ribbon at a far point behind the camera.
        var viewer = camera.Orthographic
            ? Points[0] - Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation) * 1000f
            : camera.Transform.Position;
        Lines.Ribbon.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Points), width, color, multiplier, viewer, RibbonVertices);
    }

    private static void Emit(Texture? texture, WorldQuadSink sink)
    {
        // Each quad joins a pair to the one before it: 4 pairs give 3 quads, and 0 or 1 give none.
        for (var i = 1; i < RibbonVertices.Count; i++)
        {
            var a = RibbonVertices[i - 1];
            var b = RibbonVertices[i];
            // One colour per segment (its start); segments are short enough that the steps do not show.
            sink(texture, a.Color, a.Left, a.Right, b.Right, b.Left,
                new Vector2(a.U, 0), new Vector2(a.U, 1), new Vector2(b.U, 1), new Vector2(b.U, 0));
        }
    }

    private static Texture SoftDot()
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1: x = 0 gives -0.96875 and x = 31 gives 0.96875, so
                // the dot is symmetric.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Smoothstep eases the falloff at centre and rim: a = 0.5 gives 0.25 * 2 * 255 =
                // 127.5, stored as 127. Colour stays white throughout, so only alpha shapes the
                // dot.
                px[i + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        return new Texture(size, size, px, "particle dot") { KeepPixels = true };
    }
}
