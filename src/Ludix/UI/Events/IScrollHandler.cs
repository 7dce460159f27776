namespace Ludix.UI.Events;

/// <summary>Hears the mouse wheel while the pointer is over its object (<see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
