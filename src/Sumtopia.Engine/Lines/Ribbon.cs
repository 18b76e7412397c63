using System.Numerics;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Lines;

/// <summary>Turns a polyline into a strip of edge pairs that faces a viewer.</summary>
public static class Ribbon
{
    /// <param name="points">World points, in order.</param>
    /// <param name="width">Width at 0..1 along the line.</param>
    /// <param name="color">Colour at 0..1 along the line.</param>
    /// <param name="viewer">Where the ribbon is seen from (a camera position); it turns its face there.</param>
    public static void Build(ReadOnlySpan<Vector3> points, Curve width, Gradient color, float widthMultiplier, Vector3 viewer,
        List<RibbonVertex> output)
    {
        output.Clear();
        if (points.Length < 2) return;
        var total = 0f;
        for (var i = 1; i < points.Length; i++) total += Vector3.Distance(points[i - 1], points[i]);
        var run = 0f;
        var lastSide = Vector3.UnitY;
        for (var i = 0; i < points.Length; i++)
        {
            if (i > 0) run += Vector3.Distance(points[i - 1], points[i]);
            var u = total > 0f ? run / total : (float)i / (points.Length - 1);
            var prev = points[Math.Max(0, i - 1)];
            var next = points[Math.Min(points.Length - 1, i + 1)];
            var tangent = next - prev;
            var toViewer = viewer - points[i];
            var side = Vector3.Cross(tangent, toViewer);
            // Seen end-on (or a repeated point): keep the last good side so the strip does not twist.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            var half = width.Evaluate(u) * widthMultiplier * 0.5f;
            output.Add(new RibbonVertex(points[i] + side * half, points[i] - side * half, color.Evaluate(u), u));
        }
    }
}
