/*
 * Nine positions numbered row by row: value / 3 is vertical, value % 3 horizontal.
 */
namespace Sumtopia.Engine.Text;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
