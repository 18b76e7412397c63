/*
 * Finds the UI nodes under the mouse and touches and sends them pointer events. Run first
 * refreshes the UiSystem, because every raycast uses its list of graphics. The mouse drives only
 * hover and wheel here, while each touch passes through Press, Move and Release, with its targets
 * stored in its PointerEventData from press to release. Handlers are searched upward from the hit
 * node, and Send calls each enabled one on the node found. Press also moves the focus through
 * Select, which other code may call as well.
 */
using System.Numerics;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>
/// Turns pointer input into UI events each frame (input phase): down/up/click on the top-most target's
/// handlers, drags past a small threshold (a drag cancels the click), wheel scrolls, hover, and the selected
/// (focused) widget.
/// </summary>
public sealed class UiEventSystem : IEngineSystem
{
    /// <summary>Screen pixels a pointer must move before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly Presentation _presentation;
    /// <summary>
    /// Touches by finger id, each kept from its first report until it is no longer pressed.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly PointerEventData _mouse = new();
    private readonly List<int> _lifted = new();
    private Node? _hoverNode;

    internal UiEventSystem(Presentation presentation)
    {
        _presentation = presentation;
    }

    public EnginePhase Phase => EnginePhase.Input;

    /// <summary>The focused widget (a text input being edited), if any.</summary>
    public Selectable? Selected { get; private set; }

    public static UiEventSystem? Current => GameHost.Current?.GetSystem<UiEventSystem>();

    /// <summary>True when the pointer (the mouse, or the touch with that id) is over a UI raycast target.</summary>
    public bool IsPointerOverUI(int pointerId = 0)
    {
        if (_pointers.TryGetValue(pointerId, out var p) && p.Hovered != null) return true;
        return pointerId == 0 && _mouse.Hovered != null;
    }

    public void Run(GameHost host)
    {
        var ui = _presentation.Ui;
        var input = _presentation.InputState;
        ui.Refresh();

        _mouse.Position = input.MousePosition;
        _mouse.Hovered = ui.Raycast(input.MousePosition);
        UpdateHover(_mouse);

        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (!_pointers.TryGetValue(t.FingerId, out var p))
            {
                p = new PointerEventData { PointerId = t.FingerId };
                _pointers[t.FingerId] = p;
            }
            // For a new touch the old position is not meaningful, so this delta is too; Press
            // resets it to zero.
            p.Delta = t.Position - p.Position;
            p.Position = t.Position;
            p.Hovered = ui.Raycast(t.Position);
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(p); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(p); break;
                // Any other phase, such as an ended or cancelled touch, counts as a release.
                default: Release(p); break;
            }
        }
        // Ids are gathered first and removed afterwards, so the dictionary is not changed while it
        // is enumerated. A touch that never had a Began phase is not pressed and is dropped here
        // too.
        _lifted.Clear();
        foreach (var (id, p) in _pointers)
            if (!p.Pressed) _lifted.Add(id);
        foreach (var id in _lifted) _pointers.Remove(id);

        if (input.MouseScrollDelta != Vector2.Zero && _mouse.Hovered != null)
        {
            _mouse.ScrollDelta = input.MouseScrollDelta;
            Send<IScrollHandler>(FindHandler<IScrollHandler>(_mouse.Hovered.Node), _mouse, static (h, e) => h.OnScroll(e));
        }
    }

    private void UpdateHover(PointerEventData mouse)
    {
        // Hover belongs to the nearest node with an enter handler, so moving between children of
        // one button sends neither exit nor enter.
        var node = mouse.Hovered != null ? FindHandler<IPointerEnterHandler>(mouse.Hovered.Node) : null;
        if (node == _hoverNode) return;
        if (_hoverNode is { IsDestroyed: false }) Send<IPointerExitHandler>(_hoverNode, mouse, static (h, e) => h.OnPointerExit(e));
        _hoverNode = node;
        if (node != null) Send<IPointerEnterHandler>(node, mouse, static (h, e) => h.OnPointerEnter(e));
    }

    private void Press(PointerEventData p)
    {
        p.Pressed = true;
        p.IsDragging = false;
        p.PressPosition = p.Position;
        p.Delta = Vector2.Zero;
        p.PressedGraphic = p.Hovered;
        var start = p.Hovered?.Node;
        // The three targets are found separately, so a press on a button inside a draggable parent
        // can click the one or drag the other. They stay fixed until release, even when the finger
        // leaves them.
        p.PressTarget = start != null ? FindHandler<IPointerDownHandler>(start) : null;
        p.ClickTarget = start != null ? FindHandler<IPointerClickHandler>(start) : null;
        p.DragTarget = start != null ? FindHandler<IDragHandler>(start) : null;
        // Focus changes before the down event is sent. A press that finds no selectable clears the
        // focus, which ends a text edit.
        Select(start != null ? FindSelectable(start) : null);
        Send<IPointerDownHandler>(p.PressTarget, p, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(PointerEventData p)
    {
        if (!p.Pressed) return;
        // Distance is measured from the press position, not summed over frames: 6 pixels right and
        // 8 down is exactly 10 and starts the drag.
        if (!p.IsDragging && p.DragTarget != null && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            p.IsDragging = true;
            Send<IBeginDragHandler>(p.DragTarget, p, static (h, e) => h.OnBeginDrag(e));
        }
        // The move that starts a drag also sends its first OnDrag, right after OnBeginDrag.
        if (p.IsDragging && p.Delta != Vector2.Zero) Send<IDragHandler>(p.DragTarget, p, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData p)
    {
        if (!p.Pressed) return;
        // Movement reported together with the lift is handled first, so a quick swipe can still
        // become a drag and then sends no click.
        Move(p);
        p.Pressed = false;
        Send<IPointerUpHandler>(p.PressTarget, p, static (h, e) => h.OnPointerUp(e));
        // After the up event comes either the end of the drag or a click. A click also needs the
        // finger to be over the same click target as at the press.
        if (p.IsDragging)
        {
            Send<IEndDragHandler>(p.DragTarget, p, static (h, e) => h.OnEndDrag(e));
        }
        else if (p.ClickTarget != null && p.Hovered != null && FindHandler<IPointerClickHandler>(p.Hovered.Node) == p.ClickTarget)
        {
            Send<IPointerClickHandler>(p.ClickTarget, p, static (h, e) => h.OnPointerClick(e));
        }
        p.IsDragging = false;
        p.PressTarget = p.ClickTarget = p.DragTarget = null;
    }

    /// <summary>Makes <paramref name="selectable"/> the focused widget (null clears the focus).</summary>
    public void Select(Selectable? selectable)
    {
        if (Selected == selectable) return;
        var old = Selected;
        // Selected is updated before both callbacks, so a handler that reads it sees the new
        // widget, and a repeated Select of that widget returns at once.
        Selected = selectable;
        if (old is { IsDestroyed: false }) old.OnDeselected();
        selectable?.OnSelected();
    }

    private static Selectable? FindSelectable(Node start)
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { IsActiveAndEnabled: true } s) return s;
        }
        return null;
    }

    /// <summary>The nearest node from <paramref name="start"/> up whose enabled components handle <typeparamref name="T"/>.</summary>
    public static Node? FindHandler<T>(Node start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var comps = n.Components;
            // Components that are not Behaviours have no enabled state and always qualify.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is not Behaviour { IsActiveAndEnabled: false }) return n;
        }
        return null;
    }

    private static void Send<T>(Node? node, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        // The target may have been destroyed since it was found, for example by an earlier
        // handler.
        if (node == null || node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i] is not Behaviour { IsActiveAndEnabled: false })
            {
                // Each handler is guarded by itself, so one that throws does not stop the others
                // on the node or the rest of the input pass.
                try { call(h, e); }
                catch (Exception ex) { Log.Error($"{typeof(T).Name} on {comps[i]} failed: {ex}"); }
            }
        }
    }
}
