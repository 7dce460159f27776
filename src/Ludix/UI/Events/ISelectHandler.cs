namespace Ludix.UI.Events;

/// <summary>Hears its object becoming the selected one (pressed), such as an input field taking focus.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
