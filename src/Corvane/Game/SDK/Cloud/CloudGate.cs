namespace NuvaroSDK.Host;

/// <summary>The session's cloud gate: one <see cref="CloudGateCore"/> over the SDK and the durable queue file, kept by the online runtime.</summary>
public static class CloudGate
{
    /// <summary>The gate, created at first use over the SDK port, the queue file and the diagnostics.</summary>
    public static CloudGateCore Core
    {
        get
        {
            var online = OnlineRuntime.Current;
            return online.Cloud ??= new CloudGateCore(new SdkCloudWritePort(), new HostDurableQueue(), HostDiagnostics.Track);
        }
    }

    private static CloudGateCore? Made => OnlineRuntime.Peek()?.Cloud;

    public static bool IsOpen => Made?.IsOpen ?? false;

    public static bool IsFailed => Made?.Failed ?? false;

    public static string ActiveAccount => Made?.ActiveAccount ?? CloudGateCore.UnauthenticatedAccount;

    public static int Generation => Made?.Generation ?? 0;

    public static void BeginAttempt(string? account, int generation) => Core.BeginAttempt(account, generation);

    public static void OnReady(int generation) => Core.OnReady(generation);

    public static void OnCloudState(string? state, string? errorCode, int generation) => Core.OnCloudState(state, errorCode, generation);

    public static void RebindAccount(string? account) => Core.RebindAccount(account);

    public static void RequestBusinessSave(string? reason) => Core.RequestBusinessSave(reason);

    public static void ForwardHostStop() => Core.ForwardHostStop();

    public static void SuspendForLogout() => Core.SuspendForLogout();

    public static void RestoreAfterFailedLogout() => Core.RestoreAfterFailedLogout();

    public static void Reset() => Made?.Reset();

    /// <summary>Resets the gate and lets the next use build it anew, reading the queue file of the data folder then in use.</summary>
    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online == null) return;
        online.Cloud?.Reset();
        online.Cloud = null;
    }

    /// <summary>Puts a gate over other parts in place (tests).</summary>
    public static void Use(CloudGateCore? gate) => OnlineRuntime.Current.Cloud = gate;

    /// <summary>The cloud's events: the ready start's account, every cloud state, the recovery the SDK follows.</summary>
    internal static void AddEventRoutes(SdkEventTable events)
    {
        events.On(SdkEvents.BootstrapReady, static () => RebindAccount(HostAccountData.PeekAccountKey()));
        events.On(SdkEvents.CloudSyncStateChanged, CloudSyncStatePayload.Read, static state => OnCloudState(state.State, state.ErrorCode, HostSettings.SessionGeneration));
        events.On(SdkEvents.RecoveryStateChanged, RecoveryStatePayload.Read,
            static recovery => HostDiagnostics.Track("host_cloud_sync_state", HostFields.Of("phase", "merge", "state", "RECOVERY", "error_code", recovery.Chain)));
    }
}
