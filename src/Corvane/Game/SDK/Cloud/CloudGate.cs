namespace NuvaroSDK.Host;

/// <summary>The process-wide cloud gate: one <see cref="CloudGateCore"/> over the SDK and the durable queue file.</summary>
public static class CloudGate
{
    private static CloudGateCore? core;

    /// <summary>The gate, created at first use over the SDK port, the queue file and the diagnostics.</summary>
    public static CloudGateCore Core => core ??= new CloudGateCore(new SdkCloudWritePort(), new HostDurableQueue(), HostDiagnostics.Track);

    public static bool IsOpen => core?.IsOpen ?? false;

    public static bool IsFailed => core?.Failed ?? false;

    public static string ActiveAccount => core?.ActiveAccount ?? CloudGateCore.UnauthenticatedAccount;

    public static int Generation => core?.Generation ?? 0;

    public static void BeginAttempt(string? account, int generation) => Core.BeginAttempt(account, generation);

    public static void OnReady(int generation) => Core.OnReady(generation);

    public static void OnCloudState(string? state, string? errorCode, int generation) => Core.OnCloudState(state, errorCode, generation);

    public static void RebindAccount(string? account) => Core.RebindAccount(account);

    public static void RequestBusinessSave(string? reason) => Core.RequestBusinessSave(reason);

    public static void ForwardHostStop() => Core.ForwardHostStop();

    public static void SuspendForLogout() => Core.SuspendForLogout();

    public static void RestoreAfterFailedLogout() => Core.RestoreAfterFailedLogout();

    public static void Reset() => core?.Reset();

    /// <summary>Resets the gate and lets the next use build it anew, reading the queue file of the data folder then in use.</summary>
    public static void ResetForColdStart()
    {
        core?.Reset();
        core = null;
    }

    /// <summary>Puts a gate over other parts in place (tests).</summary>
    public static void Use(CloudGateCore? gate) => core = gate;
}
