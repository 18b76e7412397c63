using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// Text pinned to a 3D point (its node's position, plus <see cref="Offset"/>), drawn flat on the screen at the
/// projected point and centred there; rich-text colour tags apply. Hidden when the point is behind the camera.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    private static readonly List<WorldLabel> Live = [];
    private readonly TextLayout layout = new();
    private string builtText = "";
    private TextStyle builtStyle;

    internal static IReadOnlyList<WorldLabel> All => Live;

    public string Text { get; set; } = "";

    public Font? Font { get; set; }

    /// <summary>Pixels of the screen the game is drawn at.</summary>
    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    /// <summary>World offset of the anchor from the node.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Shrinks with distance like a thing in the world when above 0: the size holds at this distance.</summary>
    public float ReferenceDistance { get; set; }

    /// <summary>Where the label's centre lands in target pixels (y down) and how far in front of the camera; null when behind it.</summary>
    public Vector3? ScreenPoint(Camera camera, Rect viewport)
    {
        var world = Transform.Position + Offset;
        var v = camera.WorldToViewport(world, viewport.Width / MathF.Max(1f, viewport.Height));
        if (!camera.Orthographic && v.Z <= camera.NearClip) return null;
        return new Vector3(viewport.X + v.X * viewport.Width, viewport.Y + (1f - v.Y) * viewport.Height, v.Z);
    }

    internal void Draw(IRenderBackend backend, Camera camera, Rect viewport)
    {
        if (Text.Length == 0 || Color.A <= 0f) return;
        if (ScreenPoint(camera, viewport) is not { } at) return;
        var size = FontSize;
        if (ReferenceDistance > 0f && !camera.Orthographic) size *= ReferenceDistance / MathF.Max(0.01f, at.Z);
        if (size < 1f) return;
        var style = new TextStyle(Font ?? Label.DefaultFont, size) { Alignment = Alignment.MiddleCenter, Wrap = false, RichText = true, Color = Color };
        const float box = 4000f;
        if (style != builtStyle || Text != builtText)
        {
            layout.Build(Text, style, box, box);
            builtStyle = style;
            builtText = Text;
        }
        var font = style.Font;
        var ascent = font.Ascent(size);
        var unitsPerFontUnit = size / font.Metrics.UnitsPerEm;
        // The layout box is centred on the anchor; its top-left corner in screen pixels:
        var left = at.X - box / 2f;
        var top = at.Y - box / 2f;
        foreach (var g in layout.Glyphs)
        {
            if (!backend.TryGetGlyph(font, size, g.Codepoint, out var img)) continue;
            var k = unitsPerFontUnit / img.Scale;
            var x0 = left + g.X + img.Offset.X * k;
            var y0 = top + g.Baseline - ascent + img.Offset.Y * k;
            var w = img.Source.Width * k;
            var h = img.Source.Height * k;
            float tw = img.Atlas.Width, th = img.Atlas.Height;
            var uv = new Rect(img.Source.X / tw, img.Source.Y / th, img.Source.Width / tw, img.Source.Height / th);
            backend.DrawQuad(img.Atlas, Quad.Axis(new Rect(x0, y0, w, h), uv, g.Color));
        }
    }

    protected override void Awake() => WorldSystems.EnsureInstalled();

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);
}
