namespace NuvaroSDK.Host;

/// <summary>
/// The route one verified transaction takes and the intent it is delivered against. A transaction is delivered only to
/// the signed-in account that owns it: by the intent this install recorded for it, or, when that intent is gone (a
/// sign-out cleared it, another device bought it), by the server's ledger naming the signed-in account.
/// </summary>
public readonly record struct PurchaseDeliveryPlan(PurchaseDeliveryRoute Route, PurchaseIntentRecord? Intent)
{
    /// <summary>Only a transaction delivered before may be finished as handled without a grant.</summary>
    public bool ConsumePlatformTransaction => Route == PurchaseDeliveryRoute.AlreadyDelivered;

    public static PurchaseDeliveryPlan PlanDelivery(PurchaseVerifiedInput input, AccountSave? account, string? currentAccountId)
    {
        var current = currentAccountId ?? string.Empty;
        var key = input.TransactionKey;
        if (current.Length > 0 && account != null && account.HasTransaction(key)) return new(PurchaseDeliveryRoute.AlreadyDelivered, null);
        if (!string.Equals(input.AuthorityMode, PurchaseVerifiedInput.DIRECT_AUTHORITY, StringComparison.Ordinal))
            return new(PurchaseDeliveryRoute.InvalidAuthority, null);
        if (current.Length == 0 || account == null) return new(PurchaseDeliveryRoute.AwaitingOwner, null);
        // The ledger's owner outranks a local intent: a transaction the server holds for another account is not ours.
        if (input.AccountId.Length > 0 && !string.Equals(input.AccountId, current, StringComparison.Ordinal))
            return new(PurchaseDeliveryRoute.AwaitingOwner, null);

        var intent = account.FindPurchaseIntent(input.ProductId, current, input.ClientPurchaseId, key, input.OrderNo, input.OrderId);
        if (intent != null)
        {
            var route = intent.TransactionKey.Length == 0 || string.Equals(intent.TransactionKey, key, StringComparison.Ordinal)
                ? PurchaseDeliveryRoute.Deliver
                : PurchaseDeliveryRoute.ConflictingTransaction;
            return new(route, intent);
        }
        if (!string.Equals(input.AccountId, current, StringComparison.Ordinal)) return new(PurchaseDeliveryRoute.AwaitingOwner, null);

        // No open intent, but the server says the signed-in account paid for it. A closed intent of the same client
        // purchase still speaks: one that was delivered under this key needs no second grant, one that holds another
        // key means the server sent a second transaction for one purchase.
        var closed = FindByIntentId(account, input.ClientPurchaseId);
        if (closed != null && closed.TransactionKey.Length > 0)
        {
            if (!string.Equals(closed.TransactionKey, key, StringComparison.Ordinal)) return new(PurchaseDeliveryRoute.ConflictingTransaction, closed);
            if (closed.Status == PurchaseIntentRecord.COMPLETED) return new(PurchaseDeliveryRoute.AlreadyDelivered, closed);
        }
        return new(PurchaseDeliveryRoute.Deliver, null);
    }

    private static PurchaseIntentRecord? FindByIntentId(AccountSave account, string clientPurchaseId)
    {
        if (clientPurchaseId.Length == 0 || account.PurchaseIntents == null) return null;
        foreach (var intent in account.PurchaseIntents)
            if (intent != null && string.Equals(intent.IntentId, clientPurchaseId, StringComparison.Ordinal)) return intent;
        return null;
    }
}
