/*
 * Gives a component a callback for scroll input, with the pointer's event data.
 */
namespace Sumtopia.Engine.UI;

public interface IScrollHandler : IPointerHandler
{
    void OnScroll(PointerEventData eventData);
}
