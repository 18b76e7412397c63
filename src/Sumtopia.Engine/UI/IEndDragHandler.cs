/*
 * Gives a component a callback for the end of a drag, with the pointer's event data.
 */
namespace Sumtopia.Engine.UI;

public interface IEndDragHandler : IPointerHandler
{
    void OnEndDrag(PointerEventData eventData);
}
