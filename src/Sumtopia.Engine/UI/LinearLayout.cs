/*
 * Lines children up along one axis, 0 for a row and anything else for a column, so one body of
 * code serves both directions. CalculateLayout gathers the children and derives the group's
 * preferred size; SetLayout places the children in that same list, so it has to run afterwards.
 * Both measure children through PreferredOf, and "along" means the layout axis while "across"
 * means the other one.
 */
using System.Numerics;

namespace Sumtopia.Engine.UI;

/// <summary>Children in a row or a column, with spacing; optionally sized by the group.</summary>
public abstract class LinearLayout : LayoutGroup
{
    private readonly int _axis;

    protected LinearLayout(int axis)
    {
        _axis = axis;
    }

    /// <summary>Set each child's size along the axis (preferred, plus its share of free space when expanding).</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ForceExpandWidth { get; set; }
    public bool ForceExpandHeight { get; set; }

    public override void CalculateLayout()
    {
        GatherChildren();
        float along = 0, across = 0;
        foreach (var c in Children)
        {
            var p = PreferredOf(c);
            along += _axis == 0 ? p.X : p.Y;
            across = MathF.Max(across, _axis == 0 ? p.Y : p.X);
        }
        // Without the check an empty group would subtract one gap.
        if (Children.Count > 1) along += Spacing * (Children.Count - 1);
        PreferredSize = _axis == 0
            ? new Vector2(along + Padding.Horizontal, across + Padding.Vertical)
            : new Vector2(across + Padding.Horizontal, along + Padding.Vertical);
    }

    public override void SetLayout()
    {
        if (Children.Count == 0) return;
        var r = Rect.Rect;
        var inner = new Vector2(r.Width - Padding.Horizontal, r.Height - Padding.Vertical);
        bool controlAlong = _axis == 0 ? ControlChildWidth : ControlChildHeight;
        bool controlAcross = _axis == 0 ? ControlChildHeight : ControlChildWidth;
        bool expandAlong = _axis == 0 ? ForceExpandWidth : ForceExpandHeight;
        bool expandAcross = _axis == 0 ? ForceExpandHeight : ForceExpandWidth;
        float innerAlong = _axis == 0 ? inner.X : inner.Y, innerAcross = _axis == 0 ? inner.Y : inner.X;

        float total = 0, flexSum = 0;
        foreach (var c in Children)
        {
            var p = PreferredOf(c);
            total += _axis == 0 ? p.X : p.Y;
            float f = Flexible(c, _axis);
            // Expanding gives each child a weight of at least 1. With 100 units free, a child with
            // flexible size 3 and one with none get 75 and 25.
            flexSum += expandAlong ? MathF.Max(1, f) : f;
        }
        total += Spacing * (Children.Count - 1);
        // Children that need more than the inner length overflow it; they are not shrunk.
        float free = MathF.Max(0, innerAlong - total);

        float used = controlAlong && flexSum > 0 ? innerAlong : total;
        // The across part stays 0 because only the along part of the offset is read; across
        // positions are worked out per child.
        var block = _axis == 0 ? new Vector2(used, 0) : new Vector2(0, used);
        var start = AlignmentOffset(block);
        float cursor = _axis == 0 ? start.X : start.Y;
        int a = (int)ChildAlignment;
        // Alignment values run row by row through a 3 by 3 grid: 7 is row 2, column 1, giving 1 in
        // a row layout and 0.5 in a column.
        float acrossFactor = _axis == 0 ? (a / 3) * 0.5f : (a % 3) * 0.5f;

        foreach (var c in Children)
        {
            var p = PreferredOf(c);
            float alongSize = _axis == 0 ? p.X : p.Y;
            float acrossSize = _axis == 0 ? p.Y : p.X;
            if (controlAlong && flexSum > 0)
            {
                float f = Flexible(c, _axis);
                alongSize += free * (expandAlong ? MathF.Max(1, f) : f) / flexSum;
            }
            // Controlled and expanded fills the inner extent, uncontrolled keeps the current size,
            // and controlled alone keeps the preferred size from above.
            if (controlAcross && expandAcross) acrossSize = innerAcross;
            else if (!controlAcross) acrossSize = _axis == 0 ? c.Size.Y : c.Size.X;
            float acrossPos = (_axis == 0 ? Padding.Top : Padding.Left) + MathF.Max(0, innerAcross - acrossSize) * acrossFactor;
            if (!controlAlong) alongSize = _axis == 0 ? c.Size.X : c.Size.Y;
            var size = _axis == 0 ? new Vector2(alongSize, acrossSize) : new Vector2(acrossSize, alongSize);
            if (_axis == 0) Place(c, cursor, acrossPos, size);
            else Place(c, acrossPos, cursor, size);
            cursor += alongSize + Spacing;
        }
    }
}
