/*
 * Scrolls a content rectangle within a view by shifting its anchored position. Limits and
 * movements are worked out in the view's local space, y up: Bounds measures, CalculateOffset gives
 * the correction back to the limits, and MoveContent converts the resulting shift to the space of
 * the content's parent. While a drag lasts, OnDrag positions the content and LateUpdate only
 * measures its velocity. Once the drag ends, LateUpdate moves the content itself, by inertia,
 * spring or clamping.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by drag (with inertia) and mouse wheel, kept within
/// the content's bounds (elastic or clamped). <see cref="NormalizedPosition"/>: (0,1) shows the top-left.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// In view-local units per second; measured during a drag and spent by inertia or the spring
    /// afterwards.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer and content minimum at the start of the drag. OnDrag works from this pair, not from
    /// per-event deltas, so rounding and rubber-banding do not add up.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until LateUpdate has stored a first position, so no velocity is measured against the
    /// zero default.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>
    /// Raised by drags, the wheel and LateUpdate's own motion, but not by setting
    /// NormalizedPosition.
    /// </summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    /// <summary>Content bounds and view rectangle, both in the view's local space.</summary>
    private (Rect Content, Rect View) Bounds()
    {
        var view = View;
        // Callers must have checked Content for null.
        var c = Content!;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        var a = Vector3.Transform(corners[0], toView);
        var b = Vector3.Transform(corners[2], toView);
        return (Rect.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y))), view.Rect);
    }

    /// <summary>How far the content must move to be back within bounds (per enabled axis).</summary>
    public Vector2 CalculateOffset(Vector2 delta = default)
    {
        if (Content == null || MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var (content, view) = Bounds();
        // The limits are tested as if delta had already been applied, so callers can correct a
        // move before making it.
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (content.Width <= view.Width) offset.X = view.X - min.X; // short content sits at the left
            else if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        // Take a view from 0 to 100 and content 300 tall. With the content's top at 90 the offset
        // is +10; with its top at 320 its bottom is at 20, and the offset is -20.
        if (Vertical)
        {
            if (content.Height <= view.Height) offset.Y = view.YMax - max.Y; // short content sits at the top
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var (content, view) = Bounds();
            float x = content.Width <= view.Width ? 0 : (view.X - content.X) / (content.Width - view.Width);
            // Content that fits reports the top, which also avoids dividing by zero. For a view
            // from 0 to 100 and content 300 tall, a content minimum of -200 gives 1 and a minimum
            // of 0 gives 0.
            float y = content.Height <= view.Height ? 1 : (view.Y - content.Y) / (content.Height - view.Height);
            return new Vector2(x, y);
        }
        set
        {
            if (Content == null) return;
            var (content, view) = Bounds();
            var shift = Vector2.Zero;
            // The getter's formula solved for the content's minimum, less where it is now. An axis
            // whose content fits is left alone.
            if (content.Width > view.Width) shift.X = (view.X - Math.Clamp(value.X, 0, 1) * (content.Width - view.Width)) - content.X;
            if (content.Height > view.Height) shift.Y = (view.Y - Math.Clamp(value.Y, 0, 1) * (content.Height - view.Height)) - content.Y;
            MoveContent(shift);
            // Otherwise leftover inertia would carry the content away from the position just set.
            _velocity = Vector2.Zero;
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        // The other axis is written back as read, so the setter's clamp to 0..1 applies to it too.
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    private Vector2 PointerInView(Vector2 screen)
    {
        // Flips y-down screen pixels to y up. Dragging uses only the difference of two such
        // points, so the height cancels out as long as it stays the same.
        int h = Presentation.CurrentBackend?.ScreenHeight ?? 0;
        var p = View.InverseTransformPoint(new Vector3(screen.X, h - screen.Y, 0));
        return new Vector2(p.X, p.Y);
    }

    // view-local movement to the content's anchored position (they differ when the content is scaled/rotated)
    private void MoveContent(Vector2 viewDelta)
    {
        if (Content == null || viewDelta == Vector2.Zero) return;
        var parent = Content.Parent;
        // Transforming two points and subtracting drops the translation and keeps only scale and
        // rotation.
        var world0 = View.TransformPoint(Vector3.Zero);
        var world1 = View.TransformPoint(new Vector3(viewDelta, 0));
        Vector3 d = parent != null ? parent.InverseTransformPoint(world1) - parent.InverseTransformPoint(world0) : world1 - world0;
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        Content.AnchoredPosition += new Vector2(d.X, d.Y);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = PointerInView(e.Position);
        _contentStart = Bounds().Content.Min;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var pointer = PointerInView(e.Position);
        // A pointer moved 30 up from the start wants a content minimum of -200 to become -170.
        var wanted = _contentStart + (pointer - _pointerStart);
        var current = Bounds().Content.Min;
        var move = wanted - current;
        if (!Horizontal) move.X = 0;
        if (!Vertical) move.Y = 0;
        var offset = CalculateOffset(move);
        if (MovementType == ScrollMovement.Clamped) move += offset;
        else if (MovementType == ScrollMovement.Elastic)
        {
            // Adding the offset cancels the whole overshoot; subtracting its RubberDelta leaves a
            // reduced part of it.
            var view = Bounds().View;
            // past the ends the content follows the pointer ever less
            if (offset.X != 0) move.X += offset.X - RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) move.Y += offset.Y - RubberDelta(offset.Y, view.Height);
        }
        MoveContent(move);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Grows ever more slowly towards the view size and keeps the sign of its input. An overshoot
    /// of 100 in a view of 100 becomes 100 * (1 - 1 / 1.55), about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * MathF.Max(1, viewSize) * MathF.Sign(overStretching);

    /// <summary>
    /// The measured velocity is kept, so the next LateUpdate carries on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var d = e.ScrollDelta;
        // the wheel scrolls the vertical axis; a horizontal-only view takes it sideways
        var move = Vertical ? new Vector2(Horizontal ? -d.X : 0, -d.Y) : new Vector2(-d.Y - d.X, 0);
        move *= ScrollSensitivity;
        // Elastic views are held to the limits here as well, so the wheel does not stretch past an
        // end.
        if (MovementType != ScrollMovement.Unrestricted) move += CalculateOffset(move);
        MoveContent(move);
        _velocity = Vector2.Zero;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        // The drag branch divides by dt.
        if (dt <= 0) return;
        // A view scaled to nothing (a popup about to grow in) has no bounds to pull the content into.
        var world = View.WorldRect;
        if (world.Width <= 0 || world.Height <= 0) return;
        var position = Bounds().Content.Min;
        if (!_dragging)
        {
            var offset = CalculateOffset();
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float m;
                // An axis past its end springs back even when Inertia is off, starting from the
                // velocity it already has.
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    // spring back over about Elasticity seconds
                    float target = off;
                    // Damping from 0 towards the offset makes the result this frame's movement,
                    // not a position.
                    m = SmoothDamp(0, target, ref v, MathF.Max(0.01f, Elasticity), dt);
                    // The spring only approaches its target, so the last half unit is taken in one
                    // step to let the motion and its events end.
                    if (MathF.Abs(target - m) < 0.5f) { m = target; v = 0; }
                }
                else if (Inertia)
                {
                    // The rate is the fraction of speed left after one second, whatever the frame
                    // rate: at 0.135, a speed of 1000 falls to 135.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    m = v * dt;
                }
                else
                {
                    v = 0;
                    m = 0;
                }
                if (axis == 0) { move.X = m; _velocity.X = v; } else { move.Y = m; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                // Tested with the planned move included, so a fast flick lands on the end within
                // the same frame.
                var clamp = CalculateOffset(move);
                // the end stops the content, and with it the flick: no more changes reported while it sits there
                if (clamp.X != 0) _velocity.X = 0;
                if (clamp.Y != 0) _velocity.Y = 0;
                move += clamp;
            }
            if (move != Vector2.Zero)
            {
                MoveContent(move);
                OnValueChanged.Invoke(NormalizedPosition);
            }
        }
        else if (_hasPrev)
        {
            var frameVelocity = (position - _prevPosition) / dt;
            // Blending evens out jittery frames: at dt 0.02 each frame counts for 20%. A pointer
            // held still lets the speed fade before release.
            _velocity = Vector2.Lerp(_velocity, frameVelocity, MathF.Min(1, dt * 10));
        }
        // Read again because the content may have moved above; the next difference then covers
        // only later movement.
        _prevPosition = Bounds().Content.Min;
        _hasPrev = true;
    }

    /// <summary>
    /// One step of a critically damped spring; the caller must keep velocity between frames. exp
    /// approximates e to the power -x and shrinks as dt grows, which keeps long frames stable. From
    /// 0 to 100 at rest, with smoothTime 0.1 and dt 0.02, x is 0.4, exp about 0.67 and the result
    /// about 6.2.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
