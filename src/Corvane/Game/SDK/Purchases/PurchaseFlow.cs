using Ludix.Diagnostics;

namespace NuvaroSDK.Host;

/// <summary>
/// One purchase at a time, from the buy button to the delivered rewards. Before a payment starts the purchase is
/// written down as an intent, so that its verification can be matched whenever it arrives. The flow's own timers run on
/// real time: the payment UI may close without an answer, the SDK may not answer at all, and a pending payment waits
/// longer; none of them grants anything or forgets the intent. Verified transactions are delivered whether or not a
/// flow is running (see the delivery half).
/// </summary>
public sealed partial class PurchaseFlow
{
    public const float UiClosedGraceSeconds = 0.75f;
    public const float NoResponseSeconds = 10f;
    public const float ConfirmingGateSeconds = 60f;
    public const float FlowSeconds = 60f;
    public const float PendingFlowSeconds = 30f;
    public const float PendingFinalizationSeconds = 86400f;
    public const string FINALIZATION_PENDING = "FINALIZATION_PENDING";
    public const string PAYMENT_UI_CLOSED = "PAYMENT_UI_CLOSED";
    public const string NO_PAYMENT_RESPONSE = "NO_PAYMENT_RESPONSE";
    public const string PURCHASE_TIMEOUT = "PURCHASE_TIMEOUT";
    public const string RESULT_EVENT = "host_purchase_result";
    public const string UI_STATE_EVENT = "host_purchase_ui_state";

    private readonly PurchaseFlowContext context;
    private readonly PurchaseIntentStore store;

    private PurchaseIntentRecord? activeIntent;
    private bool flowActive;
    private bool uiWaiting;
    private bool paymentUiVisible;
    private bool pausedDuringFlow;
    private bool pendingPurchase;
    private float flowDeadline;
    private float confirmingGateUntil;
    private float uiClosedAt;
    private float responseDeadline;

    public PurchaseFlow(PurchaseFlowContext context)
    {
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        store = new PurchaseIntentStore(context.Account, context.Save);
    }

    public PurchaseIntentStore Store => store;

    public PurchaseIntentRecord? ActiveIntent => activeIntent;

    public bool IsFlowActive => flowActive;

    public bool IsUiWaiting => uiWaiting;

    public bool IsPaymentUiVisible => paymentUiVisible;

    public bool IsPending => pendingPurchase;

    public bool PausedDuringFlow => pausedDuringFlow;

    /// <summary>Real time before which no new purchase starts; 0 when open.</summary>
    public float ConfirmingGateUntil => confirmingGateUntil;

    /// <summary>Real time at which the running flow ends; 0 when unset.</summary>
    public float FlowDeadline => flowDeadline;

    private float Now => (float)context.Clock.Now;

    /// <summary>
    /// The purchase that waits for its payment (its store slot) and the seconds until a new purchase may start; false
    /// while nothing is pending, so the store can tell the player what it waits for instead of refusing every product.
    /// </summary>
    public bool TryGetPendingWait(out string slotId, out float secondsLeft)
    {
        slotId = string.Empty;
        secondsLeft = 0f;
        if (!flowActive || !pendingPurchase || activeIntent == null) return false;
        slotId = activeIntent.SlotId;
        secondsLeft = MathF.Max(flowDeadline - Now, 0f);
        return true;
    }

    /// <summary>Starts paying for a store product; false (with a message to the player) when it could not start.</summary>
    public bool StartPurchase(StoreProductViewModel? product)
    {
        if (product == null || string.IsNullOrEmpty(product.ProductId)) return Refuse(HostCopy.PurchaseStartFailed);
        if (!Ask(static sdk => sdk.IsReady)) return Refuse(HostCopy.NotReady);
        if (!Ask(static sdk => sdk.IsSignedIn)) return Refuse(HostCopy.NotSignedIn);
        if (flowActive) return Refuse(HostCopy.PurchaseBusy);
        if (Now < confirmingGateUntil) return Refuse(HostCopy.PurchaseConfirmingWait);
        if (!Ask(static sdk => sdk.CanUsePayments())) return Refuse(HostCopy.PurchaseStartFailed);

        var intent = NewIntent(product);
        if (!store.Add(intent)) return Refuse(HostCopy.PurchaseStartFailed);

        var now = Now;
        activeIntent = intent;
        flowActive = true;
        uiWaiting = true;
        flowDeadline = now + FlowSeconds;
        paymentUiVisible = false;
        pausedDuringFlow = false;
        pendingPurchase = false;
        uiClosedAt = 0f;
        responseDeadline = now + NoResponseSeconds;

        string? failure;
        try
        {
            // The SDK answers false when it is not initialised; it is reported like the error it stands for.
            failure = context.Sdk.StartConsumablePurchase(intent.ProductId, intent.IntentId) ? null : nameof(InvalidOperationException);
        }
        catch (Exception e)
        {
            failure = e.GetType().Name;
        }
        if (failure == null) return true;

        store.Remove(intent);
        ResetFlow();
        HostDiagnostics.LogSanitized("error", "purchase_start_failed", HostFields.Of(
            "reason", "purchase_start", "result", "failed", "product_id", intent.ProductId, "error_code", failure));
        Show(HostCopy.PurchaseStartFailed);
        return false;
    }

    public void OnPaymentUiState(string? payloadJson) => OnPaymentUiState(PurchaseEventPayload.Parse(payloadJson));

    public void OnPaymentUiState(PurchaseEventPayload payload)
    {
        if (payload.Visible)
        {
            uiClosedAt = 0f;
            paymentUiVisible = true;
            TrackUiState("visible");
            return;
        }
        if (paymentUiVisible && flowActive) uiClosedAt = Stamp(Now);
        paymentUiVisible = false;
        TrackUiState("hidden");
    }

    public void OnStarted(string? payloadJson) => OnStarted(PurchaseEventPayload.Parse(payloadJson));

    public void OnStarted(PurchaseEventPayload payload)
    {
        if (activeIntent == null || !string.Equals(payload.ProductId, activeIntent.ProductId, StringComparison.Ordinal)) return;
        if (!Matches(payload)) return;
        activeIntent.OrderNo = payload.OrderNo;
        activeIntent.Status = PurchaseIntentRecord.ORDERED;
        store.Update(activeIntent);
        responseDeadline = Now + NoResponseSeconds;
    }

    public void OnPending(string? payloadJson) => OnPending(PurchaseEventPayload.Parse(payloadJson));

    public void OnPending(PurchaseEventPayload payload)
    {
        if (!Matches(payload)) return;
        uiWaiting = false;
        pendingPurchase = true;
        flowDeadline = Now + PendingFlowSeconds;
        Show(HostCopy.PurchasePending);
        HostDiagnostics.Track(RESULT_EVENT, HostFields.Of("reason", "purchase_result", "result", "pending"));
    }

    public void OnCanceled(string? payloadJson) => OnCanceled(PurchaseEventPayload.Parse(payloadJson));

    public void OnCanceled(PurchaseEventPayload payload)
    {
        if (!Matches(payload)) return;
        confirmingGateUntil = 0f;
        store.Remove(activeIntent!);
        ResetFlow();
        Show(HostCopy.PurchaseCanceled);
        HostDiagnostics.Track(RESULT_EVENT, HostFields.Of("result", "canceled"));
    }

    public void OnStartFailed(string? payloadJson) => OnStartFailed(PurchaseEventPayload.Parse(payloadJson));

    public void OnStartFailed(PurchaseEventPayload payload)
    {
        if (!Matches(payload)) return;
        var paused = pausedDuringFlow;
        var intent = activeIntent!;
        var errorCode = payload.ErrorCode;
        intent.LastErrorCode = errorCode;
        intent.StartFailedCount++;
        store.Restore(intent);
        store.Persist();
        ResetFlow();
        // A failure after the payment UI was up may still have charged: hold new purchases back until it is settled.
        if (paused) confirmingGateUntil = Now + ConfirmingGateSeconds;
        else Show(HostCopy.PurchaseStartFailed);
        HostDiagnostics.Track(RESULT_EVENT, HostFields.Of("result", "start_failed", "error_code", errorCode, "payment_ui_shown", paused));
    }

    public void OnFinished(string? payloadJson) => OnFinished(PurchaseEventPayload.Parse(payloadJson));

    public void OnFinished(PurchaseEventPayload payload)
    {
        var key = payload.TransactionKey;
        var state = payload.FinalizationState;
        if (state.Length == 0) return;
        HostDiagnostics.Track(RESULT_EVENT, HostFields.Of("result", "finished", "transaction_key_hash8", HostJson.Hash8(key), "error_code", state));
        // A finish still pending at the store holds the flow for a day, but only the flow of this very purchase: a late
        // finish of an older transaction must not lock the player out of the one running now.
        if (state == FINALIZATION_PENDING && BelongsToActive(key, payload.ClientPurchaseId)) flowDeadline = Now + PendingFinalizationSeconds;
    }

    /// <summary>Every frame: the first timer that ran out ends the flow. Nothing is allocated while nothing ends.</summary>
    public void Tick()
    {
        if (!flowActive) return;
        var now = Now;
        if (flowDeadline > 0f && now >= flowDeadline)
        {
            HostDiagnostics.Track(RESULT_EVENT, HostFields.Of("result", "timeout", "error_code", PURCHASE_TIMEOUT));
            ResetFlow();
            return;
        }
        if (pendingPurchase) return;
        if (!paymentUiVisible && uiClosedAt > 0f && now - uiClosedAt >= UiClosedGraceSeconds)
        {
            FailLocally(PAYMENT_UI_CLOSED);
            return;
        }
        // The payment sheet pauses the game: while the player looks at it the SDK owes no answer.
        if (pausedDuringFlow) return;
        if (responseDeadline > 0f && now >= responseDeadline) FailLocally(NO_PAYMENT_RESPONSE);
    }

    public void OnHostPause(bool paused)
    {
        if (paused && flowActive) pausedDuringFlow = true;
    }

    /// <summary>Forgets the running flow; the confirming gate stays, it guards payments that may still settle.</summary>
    public void ResetFlow()
    {
        activeIntent = null;
        flowActive = false;
        uiWaiting = false;
        flowDeadline = 0f;
        paymentUiVisible = false;
        pausedDuringFlow = false;
        pendingPurchase = false;
        uiClosedAt = 0f;
        responseDeadline = 0f;
    }

    public void Shutdown() => ResetFlow();

    /// <summary>Shows a text to the player; an empty text shows nothing.</summary>
    public void Show(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            context.Toast(text);
        }
        catch (Exception)
        {
            Log.Info(HostDiagnostics.Prefix + " " + text);
        }
    }

    private void FailLocally(string reason)
    {
        var paused = pausedDuringFlow;
        HostDiagnostics.Track(RESULT_EVENT, HostFields.Of("result", "failed", "error_code", reason, "payment_ui_shown", paused));
        if (paused) confirmingGateUntil = Now + ConfirmingGateSeconds;
        else Show(HostCopy.PurchaseFailed);
        ResetFlow();
    }

    private PurchaseIntentRecord NewIntent(StoreProductViewModel product) => new()
    {
        SnapshotVersion = 1,
        IntentId = context.NewIntentId(),
        ProductId = product.ProductId,
        SlotId = product.SlotId ?? string.Empty,
        GrantRewardsJson = product.GrantRewardsJson,
        DisplayPriceUsd = product.DisplayPriceUsd ?? string.Empty,
        CatalogRevision = product.Revision,
        AccountId = CurrentUserId(),
        SessionGeneration = context.SessionGeneration(),
        CreatedAtUnixMs = context.UnixNowMs(),
        OrderNo = string.Empty,
        Status = PurchaseIntentRecord.PENDING,
    };

    /// <summary>The event is about the running purchase: by its client purchase id, or for an old intent without one.</summary>
    private bool Matches(PurchaseEventPayload payload)
    {
        if (activeIntent == null) return false;
        var clientId = payload.ClientPurchaseId;
        return clientId.Length > 0
            ? string.Equals(clientId, activeIntent.IntentId, StringComparison.Ordinal)
            : activeIntent.SnapshotVersion == 0;
    }

    private bool BelongsToActive(string transactionKey, string clientPurchaseId)
    {
        if (!flowActive || activeIntent == null) return false;
        if (clientPurchaseId.Length > 0) return string.Equals(clientPurchaseId, activeIntent.IntentId, StringComparison.Ordinal);
        return transactionKey.Length > 0 && string.Equals(transactionKey, activeIntent.TransactionKey, StringComparison.Ordinal);
    }

    private bool Refuse(string message)
    {
        Show(message);
        return false;
    }

    private bool Ask(Func<IPurchaseSdk, bool> question)
    {
        try
        {
            return question(context.Sdk);
        }
        catch (Exception)
        {
            return false;
        }
    }

    private string CurrentUserId()
    {
        try
        {
            return context.Sdk.CurrentUserId ?? string.Empty;
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    private static void TrackUiState(string result) =>
        HostDiagnostics.Track(UI_STATE_EVENT, HostFields.Of("phase", "purchase", "result", result));

    // Real time starts at 0, which stands for "unset": a stamp taken in the very first instant is moved just past it.
    private static float Stamp(float now) => now > 0f ? now : float.Epsilon;
}
