namespace Ludix.UI.Events;

/// <summary>Hears the end of a drag that started on its object.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
