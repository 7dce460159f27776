using Corvane.Game.Lives;
using Corvane.Modules.Save;
using Corvane.Modules.UI.Messages;
using Ludix.Diagnostics;
using Ludix.Timing;

namespace NuvaroSDK.Host;

/// <summary>
/// Everything the purchase flow reaches outside itself, each defaulting to the running game: the real-time clock, the
/// SDK, the account records and the save, the grant service, the player's toast and the lives display. Tests replace
/// the clock and the SDK and keep the rest real.
/// </summary>
public sealed class PurchaseFlowContext
{
    public const float MESSAGE_SECONDS = 2.5f;

    public IClock Clock { get; init; } = HostRealtimeClock.Instance;

    public IPurchaseSdk Sdk { get; init; } = FacadePurchaseSdk.Instance;

    public Func<AccountSave?> Account { get; init; } = HostAccountData.Get;

    /// <summary>The forced, waited-for write of the local save.</summary>
    public Func<bool> Save { get; init; } = SaveController.SaveTransactional;

    public Func<RewardGrantService?> Grants { get; init; } = static () => HostRuntime.GrantService;

    public Func<int> SessionGeneration { get; init; } = static () => HostSettings.SessionGeneration;

    public Func<long> UnixNowMs { get; init; } = HostJson.NowUnixMs;

    /// <summary>A client purchase id: 32 lower-case hex digits.</summary>
    public Func<string> NewIntentId { get; init; } = static () => Guid.NewGuid().ToString("N");

    /// <summary>Shows a non-empty text to the player as a toast.</summary>
    public Action<string> Toast { get; init; } = ShowToast;

    public Action RefreshLives { get; init; } = LivesSystem.RefreshUI;

    /// <summary>The game's toast, or the log when no toast can be shown.</summary>
    public static void ShowToast(string text)
    {
        try
        {
            if (SystemMessage.Instance != null)
            {
                SystemMessage.ShowMessage(text, MESSAGE_SECONDS);
                return;
            }
        }
        catch (Exception)
        {
            // The log line below still tells what the player should have seen.
        }
        Log.Info(HostDiagnostics.Prefix + " " + text);
    }
}
