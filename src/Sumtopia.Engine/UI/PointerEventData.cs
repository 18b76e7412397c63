using System.Numerics;

namespace Sumtopia.Engine.UI;

/// <summary>One pointer's state as UI handlers see it. Positions are screen pixels, y down.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>Top-most raycast target under the pointer now.</summary>
    public Graphic? Hovered { get; internal set; }

    /// <summary>What the press hit (the graphic) and the handler objects it went to.</summary>
    public Graphic? PressedGraphic { get; internal set; }
    public Node? PressTarget { get; internal set; }
    public Node? ClickTarget { get; internal set; }
    public Node? DragTarget { get; internal set; }
    public bool Pressed { get; internal set; }

    /// <summary>Set by a handler to stop the event going to parents (unused by the built-in widgets).</summary>
    public bool Used { get; set; }
}
