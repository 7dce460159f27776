namespace NuvaroSDK.Host;

/// <summary>
/// Decides when a business save may reach the SDK: only after the SDK is ready and finished the first merge of the
/// current attempt, and while no cloud failure and no sign-out is in progress. Until then the reasons wait in the
/// store. Events of another attempt (another session generation) change nothing. Main thread only.
/// </summary>
public sealed class CloudGateCore
{
    public const string UnauthenticatedAccount = "unauthenticated";
    public const string UnspecifiedReason = "unspecified";

    private static readonly HashSet<string> failureCodes = new(StringComparer.Ordinal)
    {
        "CLOUD_UNAVAILABLE", "CLOUD_UNMATCHED_FIELD", "LOCAL_STORE_ERROR", "CLOUD_EMPTY_SNAPSHOT", "LOAD_UNCERTAIN",
        "CLOUD_QUERY_FAILED", "CLOUD_TRANSPORT_ERROR", "MERGE_RULE_INVALID", "CLOUD_TOO_LARGE",
    };

    private readonly ICloudWritePort port;
    private readonly ICloudReasonStore store;
    private readonly Action<string, IEnumerable<KeyValuePair<string, object?>>> diagnostics;
    private bool wasFailed;
    private bool wasMergeSeen;
    private bool wasMerged;

    public CloudGateCore(ICloudWritePort port, ICloudReasonStore store, Action<string, IEnumerable<KeyValuePair<string, object?>>> diagnostics)
    {
        this.port = port ?? throw new ArgumentNullException(nameof(port));
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.diagnostics = diagnostics ?? throw new ArgumentNullException(nameof(diagnostics));
    }

    public string ActiveAccount { get; private set; } = UnauthenticatedAccount;

    public int Generation { get; private set; }

    public bool Ready { get; private set; }

    public bool MergeSeen { get; private set; }

    public bool Merged { get; private set; }

    public bool Failed { get; private set; }

    public bool Submitting { get; private set; }

    public bool Suspended { get; private set; }

    public bool IsOpen => Ready && Merged && !Failed && !Suspended;

    /// <summary>Starts over for a new attempt; nothing is flushed.</summary>
    public void BeginAttempt(string? account, int generation)
    {
        ActiveAccount = string.IsNullOrEmpty(account) ? UnauthenticatedAccount : account;
        wasFailed = wasMergeSeen = wasMerged = false;
        Generation = generation;
        Ready = MergeSeen = Merged = Failed = Submitting = Suspended = false;
    }

    public void OnReady(int generation)
    {
        if (generation != Generation || Suspended) return;
        Ready = true;
        Flush();
    }

    /// <summary>A merge counts only when "MERGING" came first; a failure state or code fails the rest of the attempt.</summary>
    public void OnCloudState(string? state, string? errorCode, int generation)
    {
        if (generation != Generation || Suspended) return;
        if (state is "ERROR" or "QUERY_ERROR" || (errorCode != null && failureCodes.Contains(errorCode)))
        {
            Merged = false;
            Failed = true;
        }
        if (state == "MERGING" && !Failed) MergeSeen = true;
        if (state is "IDLE" or "DIRTY" && MergeSeen && !Failed) Merged = true;
        Flush();
    }

    /// <summary>Follows the signed-in account; reasons queued under the previous key stay under it.</summary>
    public void RebindAccount(string? account)
    {
        if (string.IsNullOrEmpty(account) || account == ActiveAccount) return;
        ActiveAccount = account;
        Flush();
    }

    public void RequestBusinessSave(string? reason)
    {
        store.Add(ActiveAccount, string.IsNullOrEmpty(reason) ? UnspecifiedReason : reason);
        Flush();
    }

    /// <summary>The application goes to the background: upload now when open, else queue "background" for later.</summary>
    public void ForwardHostStop()
    {
        if (!IsOpen)
        {
            RequestBusinessSave("background");
            return;
        }
        try
        {
            port.OnHostStop();
            diagnostics("host_cloud_save_requested",
            [
                new("phase", "save"), new("reason", "background"), new("result", "requested"),
            ]);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void SuspendForLogout()
    {
        wasFailed = Failed;
        wasMergeSeen = MergeSeen;
        wasMerged = Merged;
        Suspended = true;
    }

    public void RestoreAfterFailedLogout()
    {
        Suspended = false;
        Failed = wasFailed;
        MergeSeen = wasMergeSeen;
        Merged = wasMerged;
        Flush();
    }

    /// <summary>Closes the gate until the next attempt: no attempt has generation 0.</summary>
    public void Reset()
    {
        ActiveAccount = UnauthenticatedAccount;
        Generation = 0;
        Submitting = Suspended = Ready = MergeSeen = Merged = Failed = false;
    }

    private void Flush()
    {
        if (!IsOpen || Submitting) return;
        var reasons = store.Get(ActiveAccount);
        if (reasons.Count == 0) return;
        Submitting = true;
        try
        {
            var joined = string.Join(",", reasons);
            port.MarkCloudDirty(joined);
            port.SaveCloudNow(joined);
            store.MarkSubmitted(ActiveAccount);
            diagnostics("host_cloud_save_requested",
            [
                new("phase", "save"), new("reason", joined), new("result", "requested"), new("count", reasons.Count),
            ]);
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            Submitting = false;
        }
    }

    private void Fail(Exception e)
    {
        Failed = true;
        diagnostics("host_cloud_sync_state",
        [
            new("phase", "save"), new("state", "ERROR"), new("error_code", e.GetType().Name),
        ]);
    }
}
