/*
 * Names nine positions row by row, so the value modulo 3 is the column and the value divided by 3
 * is the row; keep this order if code computes with it.
 */
namespace Sumtopia.Engine.UI;

public enum ChildAlignment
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
