/*
 * Gives a component a callback for drag movement, with the pointer's event data.
 */
namespace Sumtopia.Engine.UI;

public interface IDragHandler : IPointerHandler
{
    void OnDrag(PointerEventData eventData);
}
