namespace NuvaroSDK.Host;

// The delivery half: a verified transaction is granted at most once per key and always finished, with localHandled
// false whenever the game could not deliver it, so that the SDK and its server keep it and send it again.
public sealed partial class PurchaseFlow
{
    public const string SOURCE_PURCHASE = RewardGrantService.SOURCE_PURCHASE;

    /// <summary>Handles a verification whether or not a flow runs: late ones and ones sent again after a restart alike.</summary>
    public void OnVerified(string? payloadJson) => OnVerified(PurchaseVerifiedInput.Read(SdkEventTable.TryParse(payloadJson)));

    /// <summary>A verification the router read; none when its payload did not parse.</summary>
    public void OnVerified(PurchaseVerifiedInput? verified)
    {
        if (verified is not { } input)
        {
            HostDiagnostics.LogSanitized("error", "purchase_verified_payload_invalid", HostFields.Of("result", "failed", "error_code", "PAYLOAD_INVALID"));
            return;
        }
        if (input.TransactionKey.Length == 0)
        {
            HostDiagnostics.LogSanitized("error", "purchase_verified_missing_key", HostFields.Of("result", "failed", "error_code", "TRANSACTION_KEY_EMPTY"));
            return;
        }

        var account = AccountOrNull();
        var current = CurrentUserId();
        var plan = PurchaseDeliveryPlan.PlanDelivery(input, account, current);
        switch (plan.Route)
        {
            case PurchaseDeliveryRoute.AlreadyDelivered:
                SettleDelivered(input, plan.Intent, account);
                Finish(input.TransactionKey, true);
                break;
            case PurchaseDeliveryRoute.AwaitingOwner:
                AwaitOwner(input, account, current);
                break;
            case PurchaseDeliveryRoute.InvalidAuthority:
                HostDiagnostics.PurchaseResult("invalid_authority", input.ProductId, input.TransactionKey, 0, 0, "AUTHORITY_MODE", "unknown", null);
                Finish(input.TransactionKey, false);
                Show(HostCopy.PurchaseFailed);
                break;
            case PurchaseDeliveryRoute.ConflictingTransaction:
                HostDiagnostics.PurchaseResult("conflicting_transaction", input.ProductId, input.TransactionKey, 0, 0, "TRANSACTION_CONFLICT", plan.Intent?.SlotId, input.OrderId);
                Finish(input.TransactionKey, false);
                break;
            default:
                Deliver(input, plan.Intent, account!, current);
                break;
        }
    }

    /// <summary>Tells the SDK the outcome; a call that throws is reported and changes nothing else.</summary>
    public void Finish(string transactionKey, bool localHandled)
    {
        try
        {
            context.Sdk.FinishPurchase(transactionKey, localHandled);
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "finish_purchase_failed", HostFields.Of(
                "result", "failed", "transaction_key_hash8", HostJson.Hash8(transactionKey), "error_code", e.GetType().Name));
        }
    }

    private void Deliver(PurchaseVerifiedInput input, PurchaseIntentRecord? intent, AccountSave account, string current)
    {
        var key = input.TransactionKey;
        if (intent != null)
        {
            intent.TransactionKey = key;
            intent.GoogleOrderId = input.OrderId;
            store.Update(intent);
        }

        var service = GrantServiceOrNull();
        if (service == null)
        {
            DeliveryFailed(input, intent, new RewardGrantResult { Status = RewardGrantStatus.NotReady });
            return;
        }
        if (!PurchaseRewards.TryResolve(input, intent, service.Rewards, service.Products, out var localBase, out var serverRewards, out var stats, out var mismatch))
        {
            HostDiagnostics.PurchaseResult("no_shipping_rule", input.ProductId, key, 0, 0, "NO_SHIPPING_RULE", intent?.SlotId, input.OrderId);
            Finish(key, false);
            Show(HostCopy.PurchaseFailed);
            return;
        }
        if (mismatch)
        {
            // What the player saw differs from what the server sold: the server's grant is delivered and the
            // difference is kept with the account's purchase issues.
            account.RecordPurchaseIssue(key, input.ProductId, input.OrderId, current, context.UnixNowMs());
            store.Persist();
            HostDiagnostics.LogSanitized("warn", "purchase_reward_mismatch", HostFields.Of(
                "result", "server_grant", "error_code", "CATALOG_MISMATCH", "product_id", input.ProductId,
                "revision", input.CatalogRevision ?? 0, "transaction_key_hash8", HostJson.Hash8(key)));
        }

        var result = service.Grant(key, SOURCE_PURCHASE, localBase, serverRewards, stats, null, out var summary);
        if (!result.Succeeded)
        {
            DeliveryFailed(input, intent, result);
            return;
        }

        var issueCleared = !mismatch && account.ClearPurchaseIssue(key);
        if (intent != null) store.Complete(intent);
        else if (issueCleared) store.Persist();
        confirmingGateUntil = 0f;
        Finish(key, true);

        string message;
        if (result.Status == RewardGrantStatus.Success)
        {
            RefreshLivesQuietly();
            var shown = result.SignedSummary.Length > 0 ? result.SignedSummary : summary;
            message = shown.Length > 0 ? HostCopy.PurchaseDelivered + " " + shown : HostCopy.PurchaseDelivered;
        }
        else message = HostCopy.PurchaseAlreadyDelivered;
        Show(message);
        HostDiagnostics.PurchaseResult(result.Status == RewardGrantStatus.Success ? "success" : "idempotent", input.ProductId, key,
            result.ValidCount, result.SkippedCount, string.Empty, intent?.SlotId, input.OrderId);
        if (IsActive(intent, input)) ResetFlow();
    }

    private void DeliveryFailed(PurchaseVerifiedInput input, PurchaseIntentRecord? intent, RewardGrantResult result)
    {
        if (intent != null)
        {
            intent.Status = PurchaseIntentRecord.ORDERED;
            store.Update(intent);
        }
        Finish(input.TransactionKey, false);
        Show(HostCopy.PurchaseFailed);
        HostDiagnostics.PurchaseResult("failed", input.ProductId, input.TransactionKey, result.ValidCount, result.SkippedCount,
            result.Status.ToString(), intent?.SlotId, input.OrderId);
        if (IsActive(intent, input)) ResetFlow();
    }

    private void AwaitOwner(PurchaseVerifiedInput input, AccountSave? account, string current)
    {
        var issue = account?.RecordPurchaseIssue(input.TransactionKey, input.ProductId, input.OrderId, current, context.UnixNowMs());
        store.Persist();
        HostDiagnostics.PurchaseResult("awaiting_snapshot", input.ProductId, input.TransactionKey, 0, 0, "OWNER_OR_SNAPSHOT_UNKNOWN", "unknown", input.OrderId);
        Finish(input.TransactionKey, false);
        if (issue?.Attempts == 1) Show(HostCopy.PurchaseVerifying);
    }

    /// <summary>
    /// A transaction granted before (the finish was lost to a crash, or the SDK sent it twice): its issue is cleared,
    /// and an intent still open under this key is closed, so that it does not wait for a delivery that happened.
    /// </summary>
    private void SettleDelivered(PurchaseVerifiedInput input, PurchaseIntentRecord? known, AccountSave? account)
    {
        var changed = account?.ClearPurchaseIssue(input.TransactionKey) ?? false;
        var lingering = known ?? FindOpenByKey(account, input.TransactionKey);
        if (lingering != null && lingering.IsOpen)
        {
            store.Complete(lingering);
            changed = false;
        }
        if (changed) store.Persist();
        if (lingering != null && IsActive(lingering, input))
        {
            confirmingGateUntil = 0f;
            ResetFlow();
        }
    }

    private bool IsActive(PurchaseIntentRecord? intent, PurchaseVerifiedInput input)
    {
        if (activeIntent == null) return false;
        var id = intent?.IntentId ?? input.ClientPurchaseId;
        return id.Length > 0 && string.Equals(id, activeIntent.IntentId, StringComparison.Ordinal);
    }

    private static PurchaseIntentRecord? FindOpenByKey(AccountSave? account, string transactionKey)
    {
        if (account?.PurchaseIntents == null) return null;
        foreach (var intent in account.PurchaseIntents)
            if (intent != null && intent.IsOpen && string.Equals(intent.TransactionKey, transactionKey, StringComparison.Ordinal)) return intent;
        return null;
    }

    private void RefreshLivesQuietly()
    {
        try
        {
            context.RefreshLives();
        }
        catch (Exception)
        {
            // The display catches up on its own next change; the grant is already on disk.
        }
    }

    private AccountSave? AccountOrNull()
    {
        try
        {
            return context.Account();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private RewardGrantService? GrantServiceOrNull()
    {
        try
        {
            return context.Grants();
        }
        catch (Exception)
        {
            return null;
        }
    }
}
