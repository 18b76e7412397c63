using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>Something a canvas draws in its node's rectangle, and a possible target of taps.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Alpha of <see cref="Color"/>; fading tweens move it.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>Whether taps can hit this graphic (a transparent one still blocks when true).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by selectables for their states (pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{this} needs a RectTransform on its node (new Node(name, new RectTransform()))");

    /// <summary>The colour drawn: colour x state tint x canvas-group alpha.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = _color * StateTint;
        return c with { A = c.A * groupAlpha };
    }

    protected internal abstract void Draw(UiDrawContext context);

    /// <summary>Extra test after the rectangle test; default accepts.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Sizes the rectangle to the content's natural size where there is one.</summary>
    public virtual void SetNativeSize() { }
}
