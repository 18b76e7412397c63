using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>The simple shapes the 3D scenes are built from.</summary>
public static class MeshFactory
{
    /// <summary>A flat rectangle on the x-z plane facing up (+y), centred; <paramref name="tiles"/> repeats the texture.</summary>
    public static Mesh Plane(float width, float depth, Vector2? tiles = null)
    {
        var t = tiles ?? Vector2.One;
        float hw = width * 0.5f, hd = depth * 0.5f;
        Vector3[] v = [new(-hw, 0, hd), new(hw, 0, hd), new(hw, 0, -hd), new(-hw, 0, -hd)];
        Vector2[] uv = [new(0, 0), new(t.X, 0), new(t.X, t.Y), new(0, t.Y)];
        return new Mesh("plane", v, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], uv, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A rectangle on the x-y plane facing -z (towards a camera that looks along +z), centred.</summary>
    public static Mesh Quad(float width, float height)
    {
        float hw = width * 0.5f, hh = height * 0.5f;
        Vector3[] v = [new(-hw, hh, 0), new(hw, hh, 0), new(hw, -hh, 0), new(-hw, -hh, 0)];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var n = -Vector3.UnitZ;
        return new Mesh("quad", v, [n, n, n, n], uv, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// A sprite as a quad in world units (its bounds, around its pivot) with the sprite's texture region; with
    /// <see cref="Billboard"/> and an alpha cut-out it is a 3D sprite that hides and is hidden by depth.
    /// </summary>
    public static Mesh FromSprite(Sprite sprite)
    {
        var b = sprite.Bounds;
        var pivot = sprite.Pivot * b;
        float x0 = -pivot.X, x1 = b.X - pivot.X, y0 = -pivot.Y, y1 = b.Y - pivot.Y;
        var uv = sprite.Uv;
        Vector3[] v = [new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0), new(x0, y0, 0)];
        Vector2[] uvs = [new(uv.X, uv.Y), new(uv.XMax, uv.Y), new(uv.XMax, uv.YMax), new(uv.X, uv.YMax)];
        var n = -Vector3.UnitZ;
        return new Mesh(sprite.Name, v, [n, n, n, n], uvs, [0, 1, 2, 0, 2, 3]);
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        void Face(Vector3 normal, Vector3 up)
        {
            var right = Vector3.Cross(up, normal);
            var c = normal * h;
            var r = right * h;
            var u = up * h;
            var start = vertices.Count;
            vertices.AddRange([c - r + u, c + r + u, c + r - u, c - r - u]);
            normals.AddRange([normal, normal, normal, normal]);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(-Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        return new Mesh("box", vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                vertices.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var indices = new List<int>();
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                indices.AddRange([a, b, d, a, d, c]);
            }
        return new Mesh("sphere", vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}
