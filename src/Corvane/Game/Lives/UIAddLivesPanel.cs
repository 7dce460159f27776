using Corvane.Callbacks;
namespace Corvane.Game.Lives;

/// <summary>
/// The add-lives panel as the play flows open it. Until the lives issue brings the real page (refill for coins, the
/// store), the stand-in refills the lives for free and reports that a life was received, so an adventure never
/// strands the player without a menu to return to.
/// </summary>
public static class UIAddLivesPanel
{
    public static void Show(SimpleBoolCallback onPanelClosed)
    {
        ArgumentNullException.ThrowIfNull(onPanelClosed);
        LivesSystem.RefillLifes();
        onPanelClosed(true);
    }
}
