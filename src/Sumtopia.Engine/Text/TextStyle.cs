using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Text;

/// <summary>How a block of text is set.</summary>
public record struct TextStyle
{
    public TextStyle(Font font, float size)
    {
        Font = font;
        Size = size;
    }

    public Font Font { get; set; }
    public float Size { get; set; }
    public Alignment Alignment { get; set; } = Alignment.UpperLeft;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    public Color Color { get; set; } = Color.White;

    /// <summary>Shrinks (or grows) the size within MinSize..MaxSize to the largest that fits the box.</summary>
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 40;

    /// <summary>Lines that do not fit the box's height are dropped instead of overflowing.</summary>
    public bool Truncate { get; set; }
}
