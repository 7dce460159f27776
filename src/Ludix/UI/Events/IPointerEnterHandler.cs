namespace Ludix.UI.Events;

/// <summary>Hears the pointer moving over its object.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
