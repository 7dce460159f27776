using Corvane.Modules.UI.Messages;

namespace Corvane.Game.UI;

/// <summary>
/// The one way into the store: the menu's store button, the add-lives panel and the revive popup all call
/// <see cref="Open"/>. Until the store page exists it tells the player so with a toast.
/// </summary>
public static class StoreAccess
{
    public const string NOT_AVAILABLE_MESSAGE = "The store is not available yet.";

    public static void Open() => SystemMessage.ShowMessage(NOT_AVAILABLE_MESSAGE, SystemMessage.DEFAULT_DURATION);
}
