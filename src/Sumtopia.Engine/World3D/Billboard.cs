using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// Turns its node about the world's up axis so its face (the x-y plane, seen from -z) looks at the camera; the node
/// stays upright however the camera tilts.
/// </summary>
public sealed class Billboard : Behaviour
{
    /// <summary>The camera to face; the main camera when null.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Also tilt to the camera's pitch (a flat marker seen from above) instead of staying upright.</summary>
    public bool FollowPitch { get; set; }

    protected override void LateUpdate()
    {
        var cam = Camera ?? Camera.Main;
        if (cam != null) Face(Transform, cam.Transform, FollowPitch);
    }

    /// <summary>Points <paramref name="target"/>'s +z along the camera's view, flattened unless <paramref name="followPitch"/>.</summary>
    public static void Face(Transform target, Transform camera, bool followPitch = false)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Rotation);
        if (!followPitch) forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
        {
            // Looking straight down: keep the sprite's top towards the camera's top.
            forward = Vector3.Transform(Vector3.UnitY, camera.Rotation);
            forward.Y = 0f;
        }
        target.Rotation = followPitch
            ? LookRotation.Create(forward, Vector3.Transform(Vector3.UnitY, camera.Rotation))
            : LookRotation.Create(forward, Vector3.UnitY);
    }
}
