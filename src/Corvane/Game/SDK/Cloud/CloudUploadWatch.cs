namespace NuvaroSDK.Host;

/// <summary>
/// Follows the SDK's cloud states after sign-out or the quit asked for one last upload. Only a state after a "DIRTY" counts: the
/// upload request itself reports "DIRTY" first, so an "IDLE" of a sync that ended before the request was made (and
/// is still on its way to the main thread) is never taken for the upload's success.
/// </summary>
internal sealed class CloudUploadWatch
{
    private bool sawDirty;

    public CloudUploadOutcome Outcome { get; private set; } = CloudUploadOutcome.Waiting;

    /// <summary>The SDK's failure code when the upload failed, else "".</summary>
    public string ErrorCode { get; private set; } = string.Empty;

    public void Observe(string? state, string? errorCode)
    {
        if (Outcome != CloudUploadOutcome.Waiting) return;
        switch (state)
        {
            case "DIRTY":
                sawDirty = true;
                return;
            case "IDLE" when sawDirty:
                Outcome = CloudUploadOutcome.Uploaded;
                return;
            case "ERROR" or "QUERY_ERROR" when sawDirty:
                Fail(string.IsNullOrEmpty(errorCode) ? state : errorCode);
                return;
        }
    }

    public void Fail(string errorCode)
    {
        if (Outcome != CloudUploadOutcome.Waiting) return;
        Outcome = CloudUploadOutcome.Failed;
        ErrorCode = errorCode;
    }
}
