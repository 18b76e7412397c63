using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>One attachment to draw: corners top-left, bottom-left, bottom-right, top-right in skeleton space (y up).</summary>
public readonly record struct SkeletonQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, AtlasRegion Region, Color Color);
