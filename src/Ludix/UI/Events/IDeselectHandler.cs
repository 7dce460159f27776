namespace Ludix.UI.Events;

/// <summary>Hears its object losing the selection (the pointer went down somewhere else).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
