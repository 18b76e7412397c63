using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Core.Ui;

/// <summary>The template kit's steps for 3D nodes, in the scene data's left-handed coordinates.</summary>
public static class WorldNodes
{
    public static Node At(this Node node, Vector3 localPosition)
    {
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    /// <summary>Local Euler degrees as the scene data gives them.</summary>
    public static Node Turned(this Node node, Vector3 localEulerDegrees)
    {
        node.Transform.LocalEulerAngles = localEulerDegrees;
        return node;
    }

    public static Node Tagged(this Node node, string tag)
    {
        node.Tag = tag;
        return node;
    }

    /// <summary>A mesh with a texture or a plain colour; self-coloured (unlit) unless <paramref name="lit"/>.</summary>
    public static Node Mesh(string name, Mesh mesh, Texture? texture = null, Color? color = null, bool lit = false, float cutoff = 0f) =>
        new Node(name).With<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Texture = texture;
            r.Color = color ?? Color.White;
            r.Lit = lit;
            r.AlphaCutoff = cutoff;
        });
}
