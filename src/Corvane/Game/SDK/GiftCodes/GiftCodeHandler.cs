namespace NuvaroSDK.Host;

/// <summary>
/// One player's gift-code redemptions, free of the engine: a code is checked and sent, the SDK's answer is stored as a
/// receipt before anything is granted, and the grant goes through the idempotent grant service, so a crash between the
/// two is finished by the recovery at the next ready and an answer heard twice grants once. One request is out at a
/// time: a request past its time-out stays awaited, and new codes are refused as busy until its answer arrives.
/// </summary>
public sealed partial class GiftCodeHandler
{
    public const string IDEMPOTENCY_PREFIX = "redeem:";
    public const long TIMEOUT_MS = HostSettings.RedeemTimeoutSeconds * 1000L;

    private readonly IRedeemPort port;
    private readonly IRedeemReceiptStore receipts;
    private readonly IRedeemGrantService grants;
    private readonly RewardCatalog rewards;
    private readonly Func<long> now;

    private string pendingAccountId = string.Empty;
    private int pendingGeneration;
    private long startedAtMs;
    private string pendingCode = string.Empty;

    public GiftCodeHandler(IRedeemPort port, IRedeemReceiptStore receipts, IRedeemGrantService grants, RewardCatalog rewards, Func<long> now)
    {
        this.port = port ?? throw new ArgumentNullException(nameof(port));
        this.receipts = receipts ?? throw new ArgumentNullException(nameof(receipts));
        this.grants = grants ?? throw new ArgumentNullException(nameof(grants));
        this.rewards = rewards ?? throw new ArgumentNullException(nameof(rewards));
        this.now = now ?? throw new ArgumentNullException(nameof(now));
    }

    public GiftCodeState State { get; private set; } = GiftCodeState.Idle;

    /// <summary>The text for the player about the last attempt, or "".</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>The summary of the rewards the last success granted, or "".</summary>
    public string RewardSummary { get; private set; } = string.Empty;

    public string LastTransactionKey { get; private set; } = string.Empty;

    /// <summary>Goes up with every submission, refused ones too, so that the same text twice is still told twice.</summary>
    public int AttemptId { get; private set; }

    /// <summary>A request is out and its answer not yet taken.</summary>
    public bool AwaitingNative { get; private set; }

    /// <summary>The request out passed its time-out.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>The last success arrived after its request had timed out.</summary>
    public bool LateSuccess { get; private set; }

    /// <summary>The trimmed code of the request out, or of the last one.</summary>
    public string PendingCode => pendingCode;

    /// <summary>The session generation the request out was made in.</summary>
    public int PendingGeneration => pendingGeneration;

    public bool CanSubmit => !AwaitingNative && State != GiftCodeState.Submitting;

    /// <summary>Checks the code and sends it; a refusal ends in <see cref="GiftCodeState.Failed"/> with its text.</summary>
    public void Submit(string? rawCode)
    {
        AttemptId++;
        var code = (rawCode ?? string.Empty).Trim();
        if (code.Length == 0)
        {
            Fail(HostCopy.RedeemEmpty, "EMPTY_INPUT");
            return;
        }
        if (code.Length > HostSettings.MaxRedeemCodeUtf16Length)
        {
            Fail(HostCopy.RedeemTooLong, "EMPTY_INPUT");
            return;
        }
        if (!CanSubmit)
        {
            Fail(HostCopy.RedeemBusy, "REDEEM_BUSY");
            return;
        }
        if (!port.IsReady)
        {
            Fail(HostCopy.OnlineNotReady, "SDK_NOT_READY");
            return;
        }
        if (!port.IsSignedIn)
        {
            Fail(HostCopy.NotSignedIn, "AUTH_REQUIRED");
            return;
        }

        pendingAccountId = port.CurrentUserId ?? string.Empty;
        pendingGeneration = port.SessionGeneration;
        startedAtMs = now();
        pendingCode = code;
        TimedOut = false;
        LateSuccess = false;
        RewardSummary = string.Empty;
        LastTransactionKey = string.Empty;
        Message = string.Empty;
        State = GiftCodeState.Submitting;
        AwaitingNative = true;
        try
        {
            port.RedeemCode(code);
        }
        catch (Exception e)
        {
            AwaitingNative = false;
            Fail(HostCopy.RedeemGeneric, "LOCAL_REQUEST_FAILED");
            HostDiagnostics.LogSanitized("error", "redeem_request_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
        }
    }

    /// <summary>The SDK's request state: "IDLE" while submitting means the request went out and its answer follows.</summary>
    public void OnStateChanged(string? state)
    {
        if (State == GiftCodeState.Submitting && string.Equals(state, "IDLE", StringComparison.Ordinal)) State = GiftCodeState.AwaitingResult;
    }

    /// <summary>
    /// Called every frame: a request out for the time-out or longer is marked timed out and told to the player once. It
    /// stays awaited, so its late answer is still taken and granted.
    /// </summary>
    public void Tick(long nowMs)
    {
        if (!AwaitingNative || TimedOut || nowMs - startedAtMs < TIMEOUT_MS) return;
        TimedOut = true;
        State = GiftCodeState.TimedOut;
        Message = HostCopy.RedeemTimeout;
        HostDiagnostics.LogSanitized("warn", "redeem_timeout", HostFields.Of("result", "pending"));
    }

    /// <summary>The popup opened again: a finished result is cleared; a request still out keeps its state.</summary>
    public void ResetResultForNewEntry()
    {
        if (AwaitingNative || State is GiftCodeState.Submitting or GiftCodeState.AwaitingResult or GiftCodeState.TimedOut) return;
        State = GiftCodeState.Idle;
        Message = string.Empty;
        RewardSummary = string.Empty;
        LateSuccess = false;
    }

    /// <summary>
    /// Finishes the account's receipts that were stored but not granted (a crash or a failed grant came between): each
    /// is granted under its own key, so one already delivered is only marked; one without readable rewards is closed.
    /// </summary>
    public void RecoverPending(string? accountId)
    {
        if (string.IsNullOrEmpty(accountId)) return;
        foreach (var pending in receipts.LoadPending(accountId))
        {
            var stored = receipts.Find(pending.TransactionKey);
            if (stored == null) continue;
            RewardGrantService.ParseServerRewards(pending.RewardJson, rewards, out var entries, out var stats);
            if (entries.Count == 0)
            {
                Mark(stored, RedeemReceiptStatus.NO_REWARD, stored.ErrorCode);
                continue;
            }
            var result = grants.Grant(IDEMPOTENCY_PREFIX + pending.TransactionKey, RewardGrantService.SOURCE_REDEEM, null, entries, stats, pending.RewardJson, out _);
            if (!result.Succeeded) continue;
            Mark(stored, RedeemReceiptStatus.GRANTED, string.Empty);
            HostDiagnostics.RedeemResult("recovered", pending.TransactionKey, result.ValidCount, result.SkippedCount, string.Empty, null);
        }
    }

    private void Mark(RedeemReceiptRecord receipt, string status, string errorCode)
    {
        receipt.Status = status;
        receipt.ErrorCode = errorCode;
        receipt.UpdatedAtUnixMs = now();
        receipts.Update(receipt);
    }

    private void Fail(string message, string errorCode)
    {
        Message = message;
        State = GiftCodeState.Failed;
        HostDiagnostics.RedeemResult("failed", LastTransactionKey, 0, 0, errorCode, null);
    }
}
