/*
 * Two scale modes; ConstantPixelSize is zero, the default for unset fields.
 */
namespace Sumtopia.Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}
