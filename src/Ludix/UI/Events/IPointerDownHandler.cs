namespace Ludix.UI.Events;

/// <summary>Hears the pointer going down over its object (or a child that does not handle it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
