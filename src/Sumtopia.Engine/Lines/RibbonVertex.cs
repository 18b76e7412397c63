using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Lines;

/// <summary>One edge pair of a ribbon: the two world points either side of the line, with their colour and length fraction.</summary>
public readonly record struct RibbonVertex(Vector3 Left, Vector3 Right, Color Color, float U);
