/*
 * Names the two collider outlines, a box and a circle.
 */
namespace Sumtopia.Engine.Physics;

public enum ShapeKind2D
{
    Box,
    Circle,
}
