namespace Ludix.UI.Events;

/// <summary>Hears the pointer going up after it went down over its object.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
