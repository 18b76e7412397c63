using System.Numerics;

namespace Sumtopia.Engine.World3D;

/// <summary>Triangles in object space (left-handed, like the scene); faces wind clockwise seen from the front.</summary>
public sealed class Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
{
    private static int serials;

    public string Name { get; } = name;

    /// <summary>Unique among all meshes made in this process; a recorded frame names its meshes by it.</summary>
    internal int Serial { get; } = Interlocked.Increment(ref serials);
    public Vector3[] Vertices { get; } = vertices;
    public Vector3[] Normals { get; } = normals;

    /// <summary>Texture coordinates, v = 0 at the image's top row.</summary>
    public Vector2[] Uvs { get; } = uvs;

    public int[] Indices { get; } = indices;

    public (Vector3 Min, Vector3 Max) Bounds { get; } = ComputeBounds(vertices);

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
