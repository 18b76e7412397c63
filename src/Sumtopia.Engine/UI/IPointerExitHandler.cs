/*
 * Gives a component a callback for a pointer leaving it, with the event data.
 */
namespace Sumtopia.Engine.UI;

public interface IPointerExitHandler : IPointerHandler
{
    void OnPointerExit(PointerEventData eventData);
}
