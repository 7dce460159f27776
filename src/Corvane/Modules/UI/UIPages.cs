using Ludix.Rendering;
using Ludix.UI;

namespace Corvane.Modules.UI;

/// <summary>
/// What the pages of this run share: the current scene's <see cref="UIController"/> with its canvas, scaler and camera,
/// the play area's scale factor, the listeners of pages and popups opening and closing, and the window above the pages
/// that owns the keyboard. <see cref="UIController"/>'s static members are its front.
/// </summary>
public sealed class UIPages
{
    public UIController? Controller { get; set; }

    public Canvas? MainCanvas { get; set; }

    public CanvasScaler? CanvasScaler { get; set; }

    public Camera? MainCamera { get; set; }

    /// <summary>Play-area pixels per reference unit of the scene's canvas; 1 before any scene set it.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public object? KeyboardOwner { get; set; }

    public event Action<UIPage, Type>? PageOpened;

    public event Action<UIPage, Type>? PageClosed;

    public event Action<IPopupWindow, bool>? PopupOpened;

    public event Action<IPopupWindow, bool>? PopupClosed;

    public void RaisePageOpened(UIPage page) => PageOpened?.Invoke(page, page.GetType());

    public void RaisePageClosed(UIPage page) => PageClosed?.Invoke(page, page.GetType());

    public void RaisePopupOpened(IPopupWindow popup) => PopupOpened?.Invoke(popup, true);

    public void RaisePopupClosed(IPopupWindow popup) => PopupClosed?.Invoke(popup, false);

    /// <summary>The scene's controller is going: its canvas and scaler go with it; the camera is left for the next controller to replace.</summary>
    public void Leave(UIController controller)
    {
        if (Controller != controller) return;
        Controller = null;
        MainCanvas = null;
        CanvasScaler = null;
    }
}
