using Corvane.Modules.UI.Messages;

namespace Corvane.Modules.UI;

/// <summary>
/// The one way into the store: the menu's store button, the add-lives panel and the revive popup all call
/// <see cref="Open"/>. Until the store page exists it tells the player so with a toast.
/// </summary>
public static class StoreAccess
{
    public const string NOT_AVAILABLE_MESSAGE = "The store is not available yet.";

    /// <summary>Opens the store; true only when a store page really opened (a caller may then wait for it to close).</summary>
    public static bool Open()
    {
        SystemMessage.ShowMessage(NOT_AVAILABLE_MESSAGE, SystemMessage.DEFAULT_DURATION);
        return false;
    }

    /// <summary>Whether a page is the store page (none exists yet).</summary>
    public static bool IsStorePage(Corvane.Modules.UI.UIPage page) => false;
}
