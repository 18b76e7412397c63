using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// Keeps a car's side-view sprite upright and facing the camera, its nose pointing where the car goes on the screen:
/// as shipped (nose left) or mirrored. Seen straight from behind or ahead the travel has no side, so the last choice stays.
/// </summary>
public sealed class CarFacing : Behaviour
{
    // Below this share of the travel across the screen the car is seen head-on or from behind.
    private const float SideThreshold = 0.25f;

    public PlayerController? Car;
    public MeshRenderer? Renderer;
    public Mesh? NoseLeft;
    public Mesh? NoseRight;

    public bool Mirrored { get; private set; }

    protected override void LateUpdate()
    {
        var camera = Car?.racingCamera ?? Camera.Main;
        if (camera == null) return;
        Billboard.Face(Transform, camera.Transform);
        var travel = Vector3.Transform(Vector3.UnitZ, (Node.Parent?.Transform ?? Transform).Rotation);
        var across = Vector3.Dot(travel, Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation));
        if (across > SideThreshold) Mirrored = true;
        else if (across < -SideThreshold) Mirrored = false;
        if (Renderer != null) Renderer.Mesh = Mirrored ? NoseRight : NoseLeft;
    }

    /// <summary>A quad of the whole texture, standing on its bottom edge, optionally mirrored left to right.</summary>
    public static Mesh Quad(float size, bool mirrored)
    {
        var h = size * 0.5f;
        float u0 = mirrored ? 1 : 0, u1 = mirrored ? 0 : 1;
        Vector3[] v = [new(-h, size, 0), new(h, size, 0), new(h, 0, 0), new(-h, 0, 0)];
        Vector2[] uv = [new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1)];
        var n = -Vector3.UnitZ;
        return new Mesh(mirrored ? "car mirrored" : "car", v, [n, n, n, n], uv, [0, 1, 2, 0, 2, 3]);
    }
}
