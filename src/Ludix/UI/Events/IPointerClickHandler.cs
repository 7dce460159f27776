namespace Ludix.UI.Events;

/// <summary>Hears a click: the pointer went down and up again over its object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
