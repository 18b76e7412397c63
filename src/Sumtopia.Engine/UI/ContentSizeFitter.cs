/*
 * Copies a preferred size onto the node's own rectangle during the sizing half of the layout pass.
 * The size comes from an enabled LayoutGroup on the same node or, failing that, from a Label, and
 * each axis is applied only if its FitMode asks for it. Placing children is left to the group.
 */
using System.Numerics;

namespace Sumtopia.Engine.UI;

/// <summary>Sizes its node to what its layout group (or label) prefers, e.g. a scroll view's content.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    /// <summary>
    /// Left unset, this is Unconstrained, the enum's zero value, so by default only the height
    /// follows the content.
    /// </summary>
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    public void CalculateLayout()
    {
        var rt = (RectTransform)Transform;
        Vector2 preferred;
        if (GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            // The group is computed here first, so PreferredSize is current even if the layout
            // pass has not yet reached the group itself.
            group.CalculateLayout();
            preferred = group.PreferredSize;
        }
        else if (GetComponent<Label>() is { } label) preferred = new Vector2(label.PreferredWidth, label.PreferredHeight);
        else return;
        // Starting from the present size keeps an Unconstrained axis as it is.
        var size = rt.Size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = preferred.Y;
        rt.SetSize(size);
    }

    /// <summary>
    /// Nothing is left to do here, as the size was already set in CalculateLayout.
    /// </summary>
    public void SetLayout() { }
}
