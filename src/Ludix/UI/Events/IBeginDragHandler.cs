namespace Ludix.UI.Events;

/// <summary>Hears a drag starting on its object (the pointer moved while held).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
