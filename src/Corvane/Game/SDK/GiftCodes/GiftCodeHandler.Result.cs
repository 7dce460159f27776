namespace NuvaroSDK.Host;

public sealed partial class GiftCodeHandler
{
    /// <summary>
    /// The SDK's answer to the request out. A refusal is told in the player's words; a success is stored as a receipt
    /// first and only then granted, under the key "redeem:" and the server's transaction key.
    /// </summary>
    public void OnResult(string? payloadJson) => OnResult(RedeemResultPayload.Parse(payloadJson));

    /// <summary>The answer as the router read it.</summary>
    public void OnResult(RedeemResultPayload payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (!AwaitingNative)
        {
            // A second delivery of an answer already stored is no news; anything else arrived without a request.
            var key = payload.TransactionKey;
            if (!string.IsNullOrEmpty(key) && receipts.Find(key) != null) return;
            HostDiagnostics.LogSanitized("warn", "redeem_result_without_pending_request", HostFields.Of("result", "isolated"));
            return;
        }
        if (pendingAccountId.Length > 0 && !string.Equals(pendingAccountId, port.CurrentUserId ?? string.Empty, StringComparison.Ordinal))
        {
            // The rewards belong to the account that asked: this one gets nothing, and neither the state nor the
            // message changes, since the answer is not about anything this account asked for.
            AwaitingNative = false;
            HostDiagnostics.LogSanitized("warn", "redeem_result_account_mismatch", HostFields.Of("result", "isolated"));
            return;
        }

        AwaitingNative = false;
        if (!payload.Parsed)
        {
            Fail(HostCopy.RedeemGeneric, "PAYLOAD_INVALID");
            return;
        }
        if (!payload.Ok)
        {
            var errorCode = payload.ErrorCode;
            Fail(RedeemErrorCopy.Map(errorCode, payload.Message), string.IsNullOrEmpty(errorCode) ? "REDEEM_FAILED" : errorCode);
            return;
        }
        var transactionKey = payload.TransactionKey ?? string.Empty;
        if (transactionKey.Length == 0)
        {
            Fail(HostCopy.RedeemGeneric, "TRANSACTION_KEY_EMPTY");
            return;
        }
        var rewardJson = payload.RewardJson ?? string.Empty;
        RewardGrantService.ParseServerRewards(rewardJson, rewards, out var entries, out var stats);
        if (entries.Count == 0)
        {
            Fail(HostCopy.RedeemNoReward, "NO_VALID_REWARD");
            return;
        }

        var receipt = StoreReceipt(transactionKey, rewardJson);
        if (receipt == null)
        {
            Fail(HostCopy.RedeemGeneric, "RECEIPT_SAVE_FAILED");
            HostDiagnostics.LogSanitized("error", "redeem_receipt_save_failed", HostFields.Of("result", "failed", "transaction_key_hash8", HostJson.Hash8(transactionKey)));
            return;
        }
        LastTransactionKey = transactionKey;
        var grant = grants.Grant(IDEMPOTENCY_PREFIX + transactionKey, RewardGrantService.SOURCE_REDEEM, null, entries, stats, rewardJson, out var summary);
        Finish(receipt, grant, summary);
    }

    /// <summary>
    /// The receipt of this answer on disk: a new one, or the one already stored for the key (an answer heard again
    /// keeps one receipt). Null when it could not be written.
    /// </summary>
    private RedeemReceiptRecord? StoreReceipt(string transactionKey, string rewardJson)
    {
        var existing = receipts.Find(transactionKey);
        if (existing != null) return existing;
        var time = now();
        var receipt = new RedeemReceiptRecord
        {
            TransactionKey = transactionKey,
            RewardJson = rewardJson,
            AccountId = pendingAccountId,
            SessionGeneration = pendingGeneration,
            ReceivedAtUnixMs = time,
            Status = RedeemReceiptStatus.RECEIVED,
            ErrorCode = string.Empty,
            UpdatedAtUnixMs = time,
        };
        return receipts.TrySave(receipt) ? receipt : null;
    }

    private void Finish(RedeemReceiptRecord receipt, RewardGrantResult grant, string summary)
    {
        string result;
        var errorCode = string.Empty;
        switch (grant.Status)
        {
            case RewardGrantStatus.Idempotent:
                Mark(receipt, RedeemReceiptStatus.GRANTED, string.Empty);
                State = GiftCodeState.Completed;
                Message = HostCopy.RedeemAlreadyUsed;
                LateSuccess = TimedOut;
                result = "idempotent";
                break;
            case RewardGrantStatus.Success:
                Mark(receipt, RedeemReceiptStatus.GRANTED, string.Empty);
                RewardSummary = summary ?? string.Empty;
                State = GiftCodeState.Completed;
                Message = RewardSummary.Length == 0 ? HostCopy.RedeemSuccess : HostCopy.RedeemSuccessWithRewards(RewardSummary);
                LateSuccess = TimedOut;
                result = "success";
                break;
            default:
                // The receipt stays waiting: the recovery grants it at the next ready.
                errorCode = grant.Status.ToString();
                Mark(receipt, RedeemReceiptStatus.RECEIVED, errorCode);
                State = GiftCodeState.Failed;
                Message = HostCopy.RedeemPending;
                result = "local_failed";
                break;
        }
        HostDiagnostics.RedeemResult(result, receipt.TransactionKey, grant.ValidCount, grant.SkippedCount, errorCode, null);
    }
}
