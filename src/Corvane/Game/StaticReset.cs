using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.Dev;
using Corvane.Game.LevelMap;
using Corvane.Game.LevelResize;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Game.Settings;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Currency;
using Corvane.Modules.Haptics;
using Corvane.Modules.Initialization;
using Corvane.Modules.Monetization;
using Corvane.Modules.Pooling;
using Corvane.Modules.RemoteConfig;
using Corvane.Modules.Save;
using Corvane.Modules.Session;
using Corvane.Modules.Skins;
using Corvane.Modules.Timing;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Cloud;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.Overlays;
using Corvane.Modules.UI.SafeArea;
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Game;

/// <summary>
/// The one ordered list of cold-start resets. Every process-wide static that the framework and the game keep is forgotten
/// here, so that loading the first scene again starts as a fresh process would; the sign-out rebuild (through
/// <see cref="HostStaticReset"/>) and the tests both go through it. A controller added to the game adds its reset to this
/// list and nowhere else.
/// </summary>
public static class StaticReset
{
    /// <summary>
    /// The framework's controllers: first those the account layer resets, in its order (the floating text, analytics and
    /// in-app purchase controllers it also names do not exist in this build), then the framework's other statics.
    /// </summary>
    private static readonly (string Name, Action Reset)[] frameworkResets =
    [
        (nameof(SaveController), SaveController.ResetForColdStart),
        (nameof(CurrencyController), CurrencyController.ResetForColdStart),
        (nameof(LivesSystem), LivesSystem.ResetForColdStart),
        (nameof(GameLoading), GameLoading.ResetForColdStart),
        (nameof(Initializer), Initializer.ResetForColdStart),
        (nameof(UIController), UIController.ResetForColdStart),
        (nameof(NotchSaveArea), NotchSaveArea.ResetForColdStart),
        (nameof(SystemMessage), SystemMessage.ResetForColdStart),
        (nameof(SkinController), SkinController.ResetForColdStart),
        (nameof(Tween), Tween.ResetForColdStart),
        (nameof(PoolManager), PoolManager.ResetForColdStart),
        (nameof(AudioController), AudioController.ResetForColdStart),
        (nameof(Haptic), Haptic.ResetForColdStart),
        (nameof(Overlay), Overlay.ResetForColdStart),
        (nameof(AdsManager), AdsManager.ResetForColdStart),
        (nameof(RemoteConfigController), RemoteConfigController.ResetForColdStart),
        (nameof(UIFocusNavigator), UIFocusNavigator.ResetForColdStart),
        (nameof(GamePause), GamePause.ResetForColdStart),
        (nameof(FloatingCloud), FloatingCloud.ResetForColdStart),
        (nameof(UIArt), UIArt.ResetForColdStart),
        (nameof(UIKitArt), UIKitArt.Reset),
        (nameof(CoinPileArt), CoinPileArt.Reset),
        (nameof(WallClock), WallClock.ResetForColdStart),
    ];

    /// <summary>The game's own scene controllers and its loaded content, after the framework.</summary>
    private static readonly (string Name, Action Reset)[] gameResets =
    [
        (nameof(ActiveSession), ActiveSession.ResetForColdStart),
        (nameof(InputController), InputController.ResetForColdStart),
        (nameof(GameController), GameController.ResetForColdStart),
        (nameof(MenuController), MenuController.ResetForColdStart),
        (nameof(MapController), MapController.ResetForColdStart),
        (nameof(MapLevelBehavior), MapLevelBehavior.ResetForColdStart),
        (nameof(UrlOpener), UrlOpener.ResetForColdStart),
        (nameof(LevelSizeController), LevelSizeController.ResetForColdStart),
        (nameof(HostCloudMarks), HostCloudMarks.ResetForColdStart),
        (nameof(CloudGate), CloudGate.ResetForColdStart),
        (nameof(HostProjectionScope), HostProjectionScope.ResetForColdStart),
        (nameof(HostDiagnostics), HostDiagnostics.ResetForColdStart),
        (nameof(NuvaroSdkEventRouter), NuvaroSdkEventRouter.ResetForColdStart),
        (nameof(NuvaroSdkBootstrap), NuvaroSdkBootstrap.ResetForColdStart),
        (nameof(HostRuntime), HostRuntime.ResetForColdStart),
        (nameof(HostLifecycle), HostLifecycle.ResetForColdStart),
        (nameof(HostErrorOverlay), HostErrorOverlay.ResetForColdStart),
        (nameof(HostAccountService), HostAccountService.ResetForColdStart),
        (nameof(StoreCatalogService), StoreCatalogService.ResetForColdStart),
        (nameof(GiftCodeHandlerHost), GiftCodeHandlerHost.ResetForColdStart),
        (nameof(GiftCodePopup), GiftCodePopup.ResetForColdStart),
        (nameof(PurchaseEventHandler), PurchaseEventHandler.ResetForColdStart),
        (nameof(DevPanelEnabler), DevPanelEnabler.ResetForColdStart),
        (nameof(DevPanel), DevPanel.ResetForColdStart),
        (nameof(LoadingScreen), LoadingScreen.Reset),
        (nameof(GameData), ForgetContent),
    ];

    /// <summary>Runs every reset in order; a reset that throws is logged and the next one still runs.</summary>
    public static void ResetAll()
    {
        // The session's parts go first: its state is forgotten by dropping it, whatever is still listed below.
        GameSession.ColdStart();
        Run(frameworkResets);
        Run(gameResets);
    }

    /// <summary>The names of the resets in the order they run (for tools and tests).</summary>
    public static IEnumerable<string> Names()
    {
        foreach (var entry in frameworkResets) yield return entry.Name;
        foreach (var entry in gameResets) yield return entry.Name;
    }

    private static void Run((string Name, Action Reset)[] resets)
    {
        foreach (var (name, reset) in resets)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                Log.Warning($"[NuvaroSDK][Host] reset failed for {name}: {e.GetType().Name}");
            }
        }
    }

    // The game data, board skins and animations are the session's and went with it.
    private static void ForgetContent() => GameContent.Current = null;
}
