using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>Whether a world box can be seen by a camera.</summary>
public static class Frustum
{
    public static bool Sees(Camera camera, Vector3 min, Vector3 max, float aspect)
    {
        // Conservative: hidden only when every corner lies beyond the same side of the view.
        int left = 0, right = 0, below = 0, above = 0, behind = 0, beyond = 0;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var local = Vector3.Transform(p, camera.View);
            if (local.Z < camera.NearClip) { behind++; continue; }
            if (local.Z > camera.FarClip) beyond++;
            var v = camera.WorldToViewport(p, aspect);
            if (v.X < 0f) left++;
            if (v.X > 1f) right++;
            if (v.Y < 0f) below++;
            if (v.Y > 1f) above++;
        }
        if (camera.Orthographic) behind = 0;
        if (behind == 8 || beyond == 8) return false;
        var inFront = 8 - behind;
        return !(left == inFront || right == inFront || below == inFront || above == inFront);
    }
}
