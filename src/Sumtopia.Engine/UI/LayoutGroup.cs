using System.Numerics;

namespace Sumtopia.Engine.UI;

/// <summary>Places the active children of its node; the children keep their pivots and get top-left anchors.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutController
{
    protected readonly List<RectTransform> Children = new();

    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Size the children need, padding included (what a content size fitter uses).</summary>
    public Vector2 PreferredSize { get; protected set; }

    protected RectTransform Rect => (RectTransform)Transform;

    protected void GatherChildren()
    {
        Children.Clear();
        var nodes = Node.Children;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!n.ActiveSelf || n.Transform is not RectTransform rt) continue;
            if (n.GetComponent<LayoutElement>() is { IgnoreLayout: true, IsActiveAndEnabled: true }) continue;
            Children.Add(rt);
        }
    }

    protected static Vector2 PreferredOf(RectTransform child)
    {
        var size = child.Size;
        if (child.Node.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }

    protected static float Flexible(RectTransform child, int axis)
    {
        if (child.Node.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le)
            return MathF.Max(0, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
        return 0;
    }

    /// <summary>Places a child's rectangle with its top-left at (x, y) from the group's top-left (y down).</summary>
    protected void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + size.X * child.Pivot.X, -y - size.Y * (1 - child.Pivot.Y));
    }

    /// <summary>Offset of a block of the given size inside the free area for the alignment (0, 0.5, 1 per axis).</summary>
    protected Vector2 AlignmentOffset(Vector2 block)
    {
        var r = Rect.Rect;
        float freeX = r.Width - Padding.Horizontal - block.X, freeY = r.Height - Padding.Vertical - block.Y;
        int a = (int)ChildAlignment;
        float fx = (a % 3) * 0.5f, fy = (a / 3) * 0.5f;
        return new Vector2(Padding.Left + MathF.Max(0, freeX) * fx, Padding.Top + MathF.Max(0, freeY) * fy);
    }

    public virtual void CalculateLayout() => GatherChildren();

    public abstract void SetLayout();
}
