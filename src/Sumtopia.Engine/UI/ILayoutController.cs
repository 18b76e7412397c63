namespace Sumtopia.Engine.UI;

/// <summary>
/// Takes part in the UI layout pass before hit testing and drawing: sizes are computed children first, then
/// positions are set parents first.
/// </summary>
public interface ILayoutController
{
    void CalculateLayout();
    void SetLayout();
}
