namespace Corvane.Modules.UI;

/// <summary>Marks a popup that stops game time while it is open.</summary>
public interface IPausePopup : IPopupWindow
{
}
