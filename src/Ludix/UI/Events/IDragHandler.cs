namespace Ludix.UI.Events;

/// <summary>Hears each move of a drag that started on its object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
