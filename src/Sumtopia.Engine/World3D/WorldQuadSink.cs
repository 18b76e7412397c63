using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>Receives one textured quad in world space: corners top-left, bottom-left, bottom-right, top-right.</summary>
public delegate void WorldQuadSink(Texture? texture, Color color, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
    Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3);
