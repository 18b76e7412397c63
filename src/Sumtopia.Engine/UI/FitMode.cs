/*
 * Tells ContentSizeFitter, for one axis, whether to keep the current size or take the preferred
 * one.
 */
namespace Sumtopia.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
