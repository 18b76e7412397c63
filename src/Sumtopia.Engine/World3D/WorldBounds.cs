/*
 * Boxes a transformed box by taking the smallest and largest coordinates over its eight moved
 * corners, since rotation can make any corner outermost.
 */
using System.Numerics;

namespace Sumtopia.Engine.World3D;

public static class WorldBounds
{
    /// <summary>The axis-aligned box around a transformed box.</summary>
    public static (Vector3 Min, Vector3 Max) Transform(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // Bits of i choose max per axis: i = 5 gives (max.X, min.Y, max.Z).
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(p, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }
}
