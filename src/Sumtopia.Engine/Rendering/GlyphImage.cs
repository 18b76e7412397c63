using System.Numerics;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Where a rasterised glyph sits in its atlas. <see cref="Offset"/> is the bitmap's top-left from the pen position
/// on the line's top (ascender), and <see cref="Scale"/> the atlas pixels per font unit. Source and Offset are in atlas pixels.
/// </summary>
public readonly record struct GlyphImage(Texture Atlas, Rect Source, Vector2 Offset, float Scale);
