/*
 * Keeps the hover and press flags of a widget and turns them, with its interactability, into a
 * tint or sprite on the target graphic. Pointer handlers only set flags; ApplyState reads them in
 * LateUpdate, so the look follows the last flags set before it. Slider, TextInput and Toggle
 * derive from this class and call IsInteractable before acting on input, while OnSelected and
 * OnDeselected are the focus hooks that UiEventSystem calls.
 */
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>
/// Base of interactive widgets: interactable flag (also off under a non-interactable canvas group), and the
/// look of its normal, highlighted, pressed and disabled states by colour tint or sprite swap.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// The image's own sprite, kept so that a swap can be undone. The separate flag is needed
    /// because null is a valid sprite to have kept.
    /// </summary>
    private Sprite? _normalSprite;
    private bool _normalSpriteTaken;

    public bool Interactable { get; set; } = true;
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Interactable and not inside a canvas group that turns interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        // Walks from this node to the root. A group that is off ends the search with false, while
        // one that ignores its parents ends it with true, so a disabled group further up no longer
        // counts.
        for (var n = Node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => IsPressed = true;
    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    internal protected virtual void OnSelected() { }
    internal protected virtual void OnDeselected() { }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        // A disabled widget may get no up or exit event, so the flags are cleared here and the
        // resting look is applied at once.
        IsPressed = false;
        IsHovered = false;
        ApplyState();
    }

    protected override void LateUpdate() => ApplyState();

    /// <summary>Shows the current state on the target graphic (runs every frame; call after changing states by hand).</summary>
    public void ApplyState()
    {
        var g = TargetGraphic ??= GetComponent<Graphic>();
        if (g == null) return;
        bool interactable = IsInteractable();
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                // The first match wins: disabled, pressed, hovered, normal. A widget both pressed
                // and hovered shows PressedColor.
                g.StateTint = !interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
                break;
            case SelectableTransition.SpriteSwap when g is Image image:
                // The normal sprite must be taken before the first swap, because the next line
                // overwrites image.Sprite.
                if (!_normalSpriteTaken) { _normalSprite = image.Sprite; _normalSpriteTaken = true; }
                // A state without a sprite of its own falls back to the normal one.
                image.Sprite = (!interactable ? DisabledSprite : IsPressed ? PressedSprite : IsHovered ? HighlightedSprite : null) ?? _normalSprite;
                break;
            default:
                g.StateTint = Color.White;
                break;
        }
    }
}
