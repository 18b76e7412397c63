/*
 * Gives a component a click callback; Button implements it and checks there that it is enabled and
 * interactable before running its listeners.
 */
namespace Sumtopia.Engine.UI;

public interface IPointerClickHandler : IPointerHandler
{
    void OnPointerClick(PointerEventData eventData);
}
