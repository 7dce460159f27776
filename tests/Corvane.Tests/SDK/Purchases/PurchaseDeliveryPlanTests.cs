/*
 * Table-driven checks of how PurchaseDeliveryPlan.PlanDelivery routes one verified transaction.
 * Each case turns its strings into a PurchaseVerifiedInput, plans it against a fresh AccountSave
 * from Records, and compares the route and the chosen intent's id with the row. A separate test
 * covers intents that can be found only by order number. No coins, save file or SDK take part, so
 * a failure here points at the routing rules alone.
 */
using NuvaroSDK.Host;
using Route = NuvaroSDK.Host.PurchaseDeliveryRoute;

namespace Corvane.Tests.SDK.Purchases;

/// <summary>Which route a verified transaction takes, against one set of account records.</summary>
public sealed class PurchaseDeliveryPlanTests
{
    private const string Direct = PurchaseVerifiedInput.DIRECT_AUTHORITY;

    /// <summary>
    /// Builds new records on each call, so no case sees another's changes. The tx-done key sits on
    /// the completed i3 but not among the processed transactions, which lets a case tell the two
    /// sources of "already delivered" apart.
    /// </summary>
    private static AccountSave Records()
    {
        var account = new AccountSave();
        account.AddTransaction("tx-processed");
        account.PurchaseIntents!.AddRange(
        [
            Intent("i1", "p", "A", PurchaseIntentRecord.ORDERED),
            Intent("i2", "p", "A", PurchaseIntentRecord.ORDERED, key: "tx-other"),
            Intent("i3", "p", "A", PurchaseIntentRecord.COMPLETED, key: "tx-done"),
            Intent("i4", "old", "A", PurchaseIntentRecord.ORDERED, version: 0, orderNo: "N-4"),
            Intent("i5", "p", "B", PurchaseIntentRecord.PENDING),
        ]);
        return account;
    }

    /// <summary>
    /// Rows differ in as few values as possible, so neighbours show which check wins. A processed
    /// key beats a wrong authority and a foreign ledger account, yet still waits when nobody is
    /// signed in. With the intent gone, only a ledger account equal to the signed-in one allows
    /// delivery.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, Route, string?> Cases => new()
    {
        // name, key, client purchase id, authority, ledger account, signed-in account, route, intent
        { "a processed key, whatever else it says", "tx-processed", "i1", "OTHER", "B", "A", Route.AlreadyDelivered, null },
        { "a processed key with nobody signed in", "tx-processed", "i1", Direct, "A", "", Route.AwaitingOwner, null },
        { "another authority, even with its intent", "tx-1", "i1", "CLIENT", "A", "A", Route.InvalidAuthority, null },
        { "its intent, the ledger agreeing", "tx-1", "i1", Direct, "A", "A", Route.Deliver, "i1" },
        { "its intent, no ledger account sent", "tx-1", "i1", Direct, "", "A", Route.Deliver, "i1" },
        { "its intent, but the ledger holds it for another account", "tx-1", "i1", Direct, "B", "A", Route.AwaitingOwner, null },
        { "an intent that holds another key", "tx-1", "i2", Direct, "A", "A", Route.ConflictingTransaction, "i2" },
        { "an intent that holds this key", "tx-other", "i2", Direct, "A", "A", Route.Deliver, "i2" },
        { "nobody signed in", "tx-1", "i1", Direct, "A", "", Route.AwaitingOwner, null },
        { "another account's intent", "tx-1", "i5", Direct, "", "A", Route.AwaitingOwner, null },
        { "intent gone, the ledger naming the signed-in account", "tx-1", "gone", Direct, "A", "A", Route.Deliver, null },
        { "intent gone, no ledger account", "tx-1", "gone", Direct, "", "A", Route.AwaitingOwner, null },
        { "intent gone, the ledger naming another account", "tx-1", "gone", Direct, "B", "A", Route.AwaitingOwner, null },
        { "a delivered intent and a second key for it", "tx-new", "i3", Direct, "A", "A", Route.ConflictingTransaction, "i3" },
        { "a delivered intent whose key was forgotten", "tx-done", "i3", Direct, "A", "A", Route.AlreadyDelivered, "i3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_transaction_is_delivered_only_to_the_signed_in_account_that_owns_it(string name, string key, string clientId, string authority,
        string ledgerAccount, string current, Route route, string? intentId)
    {
        // The order number is left empty, so these cases can match an intent only by its client
        // purchase id.
        var input = new PurchaseVerifiedInput("p", key, "GPA.1", "", clientId, authority, ledgerAccount, 7, "[]");

        var plan = PurchaseDeliveryPlan.PlanDelivery(input, Records(), current);

        Assert.True((route, intentId) == (plan.Route, plan.Intent?.IntentId), name + ": " + plan.Route + " " + plan.Intent?.IntentId);
        // The plan asks to consume the platform transaction only when it was already delivered; a
        // Deliver route must still leave it false, since nothing has been granted yet.
        Assert.Equal(route == Route.AlreadyDelivered, plan.ConsumePlatformTransaction);
    }

    [Fact]
    public void An_old_intent_without_a_client_id_is_found_by_its_order_number()
    {
        // With no client purchase id and no ledger account, N-4 is the only link to i4. Changing
        // it to N-5 leaves no known owner, hence AwaitingOwner.
        var byOrder = new PurchaseVerifiedInput("old", "tx-9", "", "N-4", "", Direct);
        var otherOrder = byOrder with { OrderNo = "N-5" };

        Assert.Equal("i4", PurchaseDeliveryPlan.PlanDelivery(byOrder, Records(), "A").Intent?.IntentId);
        Assert.Equal(Route.AwaitingOwner, PurchaseDeliveryPlan.PlanDelivery(otherOrder, Records(), "A").Route);
    }

    /// <summary>
    /// Version 0 stands for an old intent and gets no reward snapshot; other versions carry 100 of
    /// item 100.
    /// </summary>
    private static PurchaseIntentRecord Intent(string id, string product, string account, string status, string key = "", int version = 1, string orderNo = "") => new()
    {
        IntentId = id,
        ProductId = product,
        AccountId = account,
        Status = status,
        TransactionKey = key,
        SnapshotVersion = version,
        OrderNo = orderNo,
        GrantRewardsJson = version == 0 ? "" : "[{\"itemId\":\"100\",\"amount\":100}]",
    };
}
