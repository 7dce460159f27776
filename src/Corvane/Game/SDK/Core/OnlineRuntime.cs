using Corvane.Modules.Session;
using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>
/// The online layer of one run of the game, a part of its <see cref="GameSession"/>: the event router's subscription and
/// table, what the start-up loaded, the cloud gate and its marks, the sign-out in progress, the store's and the gift
/// codes' hosts, the purchase flow and the credentials the diagnostics mask. The static classes the rest of the game
/// calls (<see cref="CloudGate"/>, <see cref="PurchaseEventHandler"/>, <see cref="NuvaroSdkBootstrap"/>...) are fronts
/// over the current runtime, so a cold start forgets all of it by ending the session, and disposing the runtime shuts
/// the online layer down.
/// </summary>
/// <remarks>Main thread only, as the fronts are.</remarks>
public sealed class OnlineRuntime : IDisposable
{
    private bool disposed;

    /// <summary>The runtime of the current session, made on first use.</summary>
    public static OnlineRuntime Current => GameSession.Current.Get<OnlineRuntime>();

    /// <summary>The runtime if the current session has made one; neither a session nor a runtime is begun for it.</summary>
    public static OnlineRuntime? Peek() => GameSession.FindCurrent<OnlineRuntime>();

    /// <summary>The features' handlers of the SDK's events.</summary>
    internal SdkEventTable Events { get; } = NuvaroSdkEventRouter.BuildTable();

    internal bool EventsSubscribed { get; set; }

    internal int SubscribedGeneration { get; set; }

    internal SdkEventHandler? EventHandler { get; set; }

    // Start-up: the bootstrap of this start, its outcome, and what it loaded.
    internal NuvaroSdkBootstrap? Bootstrap { get; set; }

    internal bool IsReady { get; set; }

    internal bool IsInitialized { get; set; }

    internal Action<bool>? ReadyChanged { get; set; }

    internal HostLoadout? Loaded { get; set; }

    internal bool SkinEventsHooked { get; set; }

    internal HostErrorOverlay? ErrorOverlay { get; set; }

    internal HostLifecycle? Lifecycle { get; set; }

    // Accounts: the sign-out under way.
    internal SignOutFlow SignOut { get; } = new();

    // Cloud: the gate, this frame's marks, and the nesting of snapshot applies.
    internal CloudGateCore? Cloud { get; set; }

    internal CloudMarkBatch Marks { get; } = new();

    internal SnapshotApplyHold Projection { get; } = new();

    // Store.
    internal StoreCatalogService? StoreHost { get; set; }

    internal Action<int>? CatalogChanged { get; set; }

    // Gift codes.
    internal GiftCodeHandlerHost? GiftCodeHost { get; set; }

    internal Func<long> GiftCodeClock { get; set; } = HostJson.NowUnixMs;

    internal Template? GiftCodeTemplate { get; set; }

    internal GiftCodePopup? GiftCodePopup { get; set; }

    // Purchases.
    internal PurchaseFlow? Purchases { get; set; }

    // Diagnostics: the deployment's credentials read from its configuration.
    internal List<string> Secrets { get; } = new();

    /// <summary>
    /// Shuts the online layer down: the SDK's events stop reaching it, a sign-out under way ends, the store and the gift
    /// codes stop, the purchase flow ends, the popup goes and the cloud gate forgets its attempt. Running it twice is harmless; each step runs even
    /// when one before it failed.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Step(NuvaroSdkEventRouter.Unsubscribe, this);
        // A sign-out of this game that still waits for its upload or its question goes no further.
        SignOut.Forget();
        Step(static online => online.StoreHost?.Shutdown(), this);
        Step(static online => online.GiftCodeHost?.Shutdown(), this);
        Step(static online => online.Purchases?.ResetFlow(), this);
        Step(static online => NuvaroSDK.Host.GiftCodePopup.Destroy(online), this);
        Step(static online => online.Cloud?.Reset(), this);
        StoreHost = null;
        GiftCodeHost = null;
        Purchases = null;
        Cloud = null;
        Loaded = null;
    }

    private static void Step(Action<OnlineRuntime> step, OnlineRuntime online)
    {
        try
        {
            step(online);
        }
        catch (Exception e)
        {
            // A shutdown must not stop half-way over one part.
            HostDiagnostics.LogSanitized("warn", "host_shutdown_step_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
        }
    }
}
