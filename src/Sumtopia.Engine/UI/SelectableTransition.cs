/*
 * Selects the branch of Selectable.ApplyState; None reaches its default case, which sets a white
 * tint.
 */
namespace Sumtopia.Engine.UI;

public enum SelectableTransition
{
    None,
    ColorTint,
    SpriteSwap,
}
