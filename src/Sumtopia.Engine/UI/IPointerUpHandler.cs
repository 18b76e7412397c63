/*
 * Gives a component a callback for a pointer release, with the event data.
 */
namespace Sumtopia.Engine.UI;

public interface IPointerUpHandler : IPointerHandler
{
    void OnPointerUp(PointerEventData eventData);
}
