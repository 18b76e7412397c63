using System.Numerics;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// The scene's 3D data is left-handed (x right, y up, z into the screen) and its Euler angles turn about Z, then X,
/// then Y — the order <see cref="Transform.FromEulerDegrees"/> uses — so transforms keep the data's numbers as they are.
/// The raylib drawing space is right-handed (z out of the screen); this is the one place that mirrors z on the way there.
/// </summary>
public static class LeftHanded
{
    /// <summary>Mirror of z; its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Rotation of Euler degrees from the scene data (Z first, then X, then Y).</summary>
    public static Quaternion Rotation(Vector3 eulerDegrees) => Transform.FromEulerDegrees(eulerDegrees);

    public static Vector3 ToRender(Vector3 point) => new(point.X, point.Y, -point.Z);

    /// <summary>The same turn seen in the mirrored space: the x and y parts change sign.</summary>
    public static Quaternion ToRender(Quaternion rotation) => new(-rotation.X, -rotation.Y, rotation.Z, rotation.W);

    /// <summary>Object space to drawing space. Its determinant is negative: triangles change winding.</summary>
    public static Matrix4x4 ToRender(Matrix4x4 localToWorld) => localToWorld * Mirror;
}
