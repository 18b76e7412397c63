using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>
/// A UI transform: a rectangle placed by anchors in its parent's rectangle (0,0 bottom-left, 1,1 top-right),
/// a pivot, a size delta and an anchored position (pivot from the anchor reference point). Units are canvas
/// units, y up. The local position follows these values and setting a position moves the anchored position.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private Rect _rect;
    private bool _rectValid;
    private bool _syncing;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Changed(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Changed(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Changed(); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            SyncLocalPosition();
        }
    }

    /// <summary>Sets both anchors (a point anchor).</summary>
    public Vector2 Anchor
    {
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            if (!_rectValid)
            {
                var size = ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
                _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
                _rectValid = true;
            }
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    public RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 ParentSize => ParentRect is { } p ? p.Rect.Size : Vector2.Zero;

    /// <summary>Sets the size along one axis, whatever the anchors (changes the size delta).</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize * (_anchorMax - _anchorMin);

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var s = Size;
        if (axis == 0) s.X = size; else s.Y = size;
        SetSize(s);
    }

    /// <summary>Stretches to fill the parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Axis-aligned bounds of the rectangle in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when the world point lies inside the rectangle (rotation and scale respected).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Vector3.Transform(new Vector3(world, 0), WorldToLocal);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } p) return Vector2.Zero;
        var pr = p.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    private void Changed()
    {
        InvalidateRect();
        SyncLocalPosition();
    }

    private void InvalidateRect()
    {
        _rectValid = false;
        if (!HasNode) return;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Transform is RectTransform child)
            {
                child.InvalidateRect();
                child.SyncLocalPosition();
            }
        }
    }

    // Object initialisers set layout values before the node exists; Transform.Node would throw then.
    private bool HasNode => NodeField(this) != null;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "node")]
    private static extern ref Node? NodeField(Transform transform);

    private void SyncLocalPosition()
    {
        var lp = LocalPosition;
        var target = _anchoredPosition + AnchorReference();
        if (lp.X == target.X && lp.Y == target.Y) return;
        _syncing = true;
        try { LocalPosition = new Vector3(target, lp.Z); }
        finally { _syncing = false; }
    }

    protected override void OnLocalChanged()
    {
        if (_syncing) return;
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    protected internal override void OnParentChanged(Transform? oldParent)
    {
        base.OnParentChanged(oldParent);
        // the anchored position is what layouts are written in: keep it under the new parent (a world-keeping
        // re-parent has already moved it to match the kept world position)
        InvalidateRect();
        SyncLocalPosition();
    }
}
