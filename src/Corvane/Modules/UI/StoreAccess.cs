using Corvane.Game.IAPStore;

namespace Corvane.Modules.UI;

/// <summary>
/// The one way into the store: the menu's store and add-coins buttons, the add-lives panel, the coin offers and the
/// revive popup all call <see cref="Open"/>, which shows the store page as an overlay in whatever scene runs.
/// </summary>
public static class StoreAccess
{
    /// <summary>Opens the store; true when the store page is showing (a caller may then wait for it to close).</summary>
    public static bool Open() => UIStore.OpenAsOverlay().IsPageDisplayed;

    /// <summary>Whether a page is the store page.</summary>
    public static bool IsStorePage(UIPage page) => page is UIStore;
}
