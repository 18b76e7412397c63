/*
 * Gives a component a callback for a pointer press, with the event data.
 */
namespace Sumtopia.Engine.UI;

public interface IPointerDownHandler : IPointerHandler
{
    void OnPointerDown(PointerEventData eventData);
}
