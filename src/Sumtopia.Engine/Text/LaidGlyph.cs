using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Text;

/// <summary>A glyph placed by <see cref="TextLayout"/>: pen x and baseline y from the box's top-left, y down.</summary>
public readonly record struct LaidGlyph(int Codepoint, float X, float Baseline, Color Color);
