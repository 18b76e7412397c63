/*
 * Gives a component a callback for a pointer coming over it, with the event data.
 */
namespace Sumtopia.Engine.UI;

public interface IPointerEnterHandler : IPointerHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
