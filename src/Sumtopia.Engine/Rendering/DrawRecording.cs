using System.Numerics;
using System.Runtime.InteropServices;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Rendering;

/// <summary>What one recorded drawing command does.</summary>
public enum DrawOp
{
    /// <summary>Switch to a target: the frame, or the render texture in the command's object.</summary>
    Target,
    Clear,
    Quad,
    /// <summary>Restrict to <see cref="DrawCommand.P0"/> (x, y) by <see cref="DrawCommand.P1"/> (width, height).</summary>
    Scissor,
    NoScissor,
    Sky,
    /// <summary>Start a 3D pass; its projection and view are the recording's matrices at <see cref="DrawCommand.Index"/>.</summary>
    BeginWorld,
    /// <summary>A mesh with its world matrix at <see cref="DrawCommand.Index"/>.</summary>
    Mesh,
    /// <summary>From here on the pass blends without writing depth.</summary>
    Blended,
    WorldQuad,
    EndWorld,
    /// <summary>State of a light the pass shades with; kept only so a changed light redraws.</summary>
    Light,
}

/// <summary>
/// One drawing command as plain numbers. Corners follow <see cref="Quad"/>; 2D commands leave z at 0. Every field
/// is four bytes wide, so two commands compare byte for byte.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawCommand
{
    public DrawOp Op;
    /// <summary>Version of the command's texture when it was recorded.</summary>
    public int Version;
    public int Index;
    /// <summary>Serial of the texture or render target the command uses (0 for none), and of a mesh command's mesh.</summary>
    public int Object, Mesh;
    /// <summary>Lit flag of a mesh; set bits of other commands as their op documents.</summary>
    public int Flags;
    public float Value;
    public Vector3 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    /// <summary>Colour of the first two corners (all four for a quad); the sky's top.</summary>
    public Color C0;
    /// <summary>Colour of the last two corners of a world quad; the sky's horizon.</summary>
    public Color C1;
}

/// <summary>
/// The commands of one frame: the numbers, the objects they name (textures, meshes, render targets) and the
/// matrices of the 3D passes. Two recordings that are the same draw the same picture. Objects are compared by
/// serial, so a presented frame can let go of them and never keeps an unused texture alive.
/// </summary>
public sealed class DrawRecording
{
    private readonly List<DrawCommand> _commands = new();
    private readonly List<(object? Main, object? Mesh)> _objects = new();
    private readonly List<Matrix4x4> _matrices = new();

    public int Count => _commands.Count;

    public DrawCommand this[int index] => _commands[index];

    /// <summary>The commands as they stand; valid until the recording changes.</summary>
    public ReadOnlySpan<DrawCommand> Span => CollectionsMarshal.AsSpan(_commands);

    /// <summary>The texture or render target the command at <paramref name="index"/> uses.</summary>
    public object? ObjectAt(int index) => _objects[index].Main;

    /// <summary>The mesh of a mesh command.</summary>
    public Mesh? MeshAt(int index) => _objects[index].Mesh as Mesh;

    public Matrix4x4 MatrixAt(int index) => _matrices[index];

    public int MatrixCount => _matrices.Count;

    public void Clear()
    {
        _commands.Clear();
        _objects.Clear();
        _matrices.Clear();
    }

    public void Add(DrawCommand command, Texture? target = null, Mesh? mesh = null)
    {
        if (target != null)
        {
            command.Object = target.Serial;
            // a texture disposed while on screen draws as plain white from then on
            command.Version = target.IsDisposed ? -1 : target.Version;
        }
        if (mesh != null) command.Mesh = mesh.Serial;
        _commands.Add(command);
        _objects.Add((target, mesh));
    }

    /// <summary>Lets go of the objects once the frame was sent; the serials still compare.</summary>
    public void DropObjects() => _objects.Clear();

    public int AddMatrix(in Matrix4x4 matrix)
    {
        _matrices.Add(matrix);
        return _matrices.Count - 1;
    }

    public int CountOf(DrawOp op)
    {
        int n = 0;
        foreach (var c in _commands)
            if (c.Op == op) n++;
        return n;
    }

    /// <summary>True when both recordings draw the same thing from the same objects at the same versions.</summary>
    public bool SameAs(DrawRecording other)
    {
        if (_commands.Count != other._commands.Count || _matrices.Count != other._matrices.Count) return false;
        var a = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_commands));
        var b = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(other._commands));
        if (!a.SequenceEqual(b)) return false;
        var ma = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_matrices));
        var mb = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(other._matrices));
        return ma.SequenceEqual(mb);
    }
}
