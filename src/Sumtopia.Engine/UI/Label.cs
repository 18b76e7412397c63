using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.UI;

/// <summary>Text in its node's rectangle: alignment, wrapping, best fit, rich-text colours.</summary>
public sealed class Label : Graphic
{
    private static Font? _defaultFont;
    private readonly TextLayout _layout = new();
    // Layout fitters ask for the preferred size every frame; measuring apart keeps the drawn layout as it was built.
    private readonly TextLayout _measure = new();
    private string _text = "";
    private TextStyle _builtStyle;
    private Vector2 _builtSize = new(-1, -1);
    private bool _dirty = true;

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The font of labels that set none: the game's Andika (Resources/Fonts/Andika-Regular.ttf).</summary>
    public static Font DefaultFont
    {
        get => _defaultFont ??= Resources.Load<Font>("Fonts/Andika-Regular");
        set => _defaultFont = value;
    }

    public string Text
    {
        get => _text;
        set { if (!ReferenceEquals(_text, value) && _text != value) { _text = value ?? ""; _dirty = true; } }
    }

    public Font? Font { get; set; }
    public float FontSize { get; set; } = 36;
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 60;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    public bool Truncate { get; set; }

    /// <summary>Width of the longest line at <see cref="FontSize"/> without wrapping.</summary>
    public float PreferredWidth => _measure.PreferredWidth(_text, Style());

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight => _measure.PreferredHeight(_text, Style(), RectTransform.Rect.Width);

    /// <summary>The layout as last drawn or measured (glyph positions from the rectangle's top-left, y down).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>The size the text is set at (best fit may shrink it).</summary>
    public float ResolvedFontSize => Layout.FontSize;

    private TextStyle Style() => new(Font ?? DefaultFont, FontSize)
    {
        Alignment = Alignment,
        Wrap = WordWrap,
        BestFit = BestFit,
        MinSize = MinSize,
        MaxSize = MaxSize,
        LineSpacing = LineSpacing,
        RichText = RichText,
        Truncate = Truncate,
        Color = Color,
    };

    private void EnsureLayout()
    {
        var style = Style();
        var size = RectTransform.Rect.Size;
        if (!_dirty && style == _builtStyle && size == _builtSize) return;
        _layout.Build(_text, style, size.X, size.Y);
        _builtStyle = style;
        _builtSize = size;
        _dirty = false;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var baseColor = DrawColor(ctx.Alpha);
        if (baseColor.A <= 0f || _text.Length == 0) return;
        EnsureLayout();
        var font = _builtStyle.Font;
        float size = _layout.FontSize;
        var scale = Transform.LossyScale;
        float pixelSize = size * MathF.Abs(scale.Y);
        if (pixelSize < 0.5f) return;
        var rect = RectTransform.Rect;
        var backend = ctx.RenderBackend;
        foreach (var g in _layout.Glyphs)
        {
            // a glyph from a fallback font is placed by that font's own metrics on the shared baseline
            var glyphFont = font.FontFor(g.Codepoint);
            if (!backend.TryGetGlyph(glyphFont, pixelSize, g.Codepoint, out var img)) continue;
            float k = size / glyphFont.Metrics.UnitsPerEm / img.Scale; // atlas pixels -> canvas units
            float x0 = g.X + img.Offset.X * k;
            float yTop = g.Baseline - glyphFont.Ascent(size) + img.Offset.Y * k;
            var local = new Rect(rect.X + x0, rect.YMax - yTop - img.Source.Height * k, img.Source.Width * k, img.Source.Height * k);
            float tw = img.Atlas.Width, th = img.Atlas.Height;
            var uv = new Rect(img.Source.X / tw, img.Source.Y / th, img.Source.Width / tw, img.Source.Height / th);
            // tag colours replace the label's colour; state tint and group alpha still apply
            var c = g.Color * StateTint;
            c = c with { A = c.A * ctx.Alpha };
            ctx.DrawRect(img.Atlas, local, uv, c);
        }
    }

    public override void SetNativeSize()
    {
        var style = Style();
        float w = _layout.PreferredWidth(_text, style);
        RectTransform.SetSize(new Vector2(w, _layout.PreferredHeight(_text, style with { Wrap = false }, w)));
        _dirty = true;
    }
}
