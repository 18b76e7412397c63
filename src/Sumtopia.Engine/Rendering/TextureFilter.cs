/*
 * Selects a texture's sampling mode; a default-initialised value is Point, which is zero.
 */
namespace Sumtopia.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}
