namespace Corvane.Modules.UI;

/// <summary>A page that counts as a popup: board input is refused while one is open, and Esc closes the top one.</summary>
public interface IPopupWindow
{
    bool IsOpened { get; }
}
