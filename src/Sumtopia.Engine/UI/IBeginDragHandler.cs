/*
 * Gives a component a callback for the start of a drag, with the pointer's event data.
 */
namespace Sumtopia.Engine.UI;

public interface IBeginDragHandler : IPointerHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
