/*
 * Holds a number within a range and converts between it, a pointer position and the anchors of a
 * fill and a handle. Presses and drags go through SetFromPointer to NormalizedValue, then Value,
 * and end in Set, which clamps, rounds and notifies. The visuals are not touched there: SetLayout
 * reads the value back when UiSystem runs its layout pass.
 */
using System.Numerics;

namespace Sumtopia.Engine.UI;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, ILayoutController
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        // Setting the value again pulls it into the new range: with value 2, raising the minimum
        // to 5 gives 5 and notifies listeners.
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first;
        // this also permits MinValue above MaxValue.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        // Listeners hear only of real changes, so a drag that rounds to the same whole number
        // raises no event.
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The track is the fill's parent, because the fill's anchors are fractions of that parent;
        // without one, the slider's own rectangle serves.
        var area = (FillRect?.ParentRect ?? Transform as RectTransform)!;
        int h = Rendering.Presentation.CurrentBackend?.ScreenHeight ?? 0;
        // Pointer positions have y down and the canvas has y up, hence the flip.
        var local3 = area.InverseTransformPoint(new Vector3(screen.X, h - screen.Y, 0));
        var r = area.Rect;
        // With r.X = -50, width 200 and local X = 0, left to right gives 50 / 200 = 0.25 and right
        // to left gives 0.75.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local3.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1f - (local3.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (local3.Y - r.Y) / r.Height,
            _ => 1f - (local3.Y - r.Y) / r.Height,
        };
        // A track of zero size yields NaN or infinity, which is dropped and leaves the value as it
        // was.
        if (float.IsFinite(t)) NormalizedValue = t;
    }

    public void CalculateLayout() { }

    public void SetLayout()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            // The fill spans from its starting edge to n and fills the other axis. For n = 0.25 it
            // covers 0 to 0.25 horizontally, or 0.75 to 1 when reversed.
            FillRect.AnchorMin = horizontal ? new Vector2(reverse ? 1 - n : 0, 0) : new Vector2(0, reverse ? 1 - n : 0);
            FillRect.AnchorMax = horizontal ? new Vector2(reverse ? 1 : n, 1) : new Vector2(1, reverse ? 1 : n);
        }
        if (HandleRect != null)
        {
            float p = reverse ? 1 - n : n;
            // Both anchors share p on the sliding axis, so the handle follows a point there and
            // stretches across the other axis.
            HandleRect.AnchorMin = horizontal ? new Vector2(p, 0) : new Vector2(0, p);
            HandleRect.AnchorMax = horizontal ? new Vector2(p, 1) : new Vector2(1, p);
        }
    }
}
