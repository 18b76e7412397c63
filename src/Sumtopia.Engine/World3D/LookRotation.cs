using System.Numerics;

namespace Sumtopia.Engine.World3D;

/// <summary>Rotations that point a node's +z somewhere.</summary>
public static class LookRotation
{
    /// <summary>The rotation taking +z to <paramref name="forward"/> and +y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion Create(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        // Looking straight along up: any sideways axis will do.
        if (x.LengthSquared() < 1e-12f) x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion Create(Vector3 forward) => Create(forward, Vector3.UnitY);
}
