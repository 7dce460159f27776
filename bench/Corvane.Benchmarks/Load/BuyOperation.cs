/*
 * Drives one purchase per client through order, payment, verification and finish, each step a
 * timed request. The progress lives in the client's LoadPurchase, not in this class, so a request
 * that throws leaves the purchase open and the next RunAsync or SettleAsync picks it up at the
 * first step not yet recorded. Steps return false to stop the chain; a refused answer also records
 * an error and drops the purchase. Verification needs more care than the other steps, since it
 * grants coins: after a lost answer the state is read back before anything is sent again.
 */
using System.Text;
using System.Text.Json;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// Buys the coin pack as the game does: an order at the server's price, a payment, the receipt verified (the rewards
/// granted then, once per transaction), and the transaction finished as delivered. Each step is its own request; a
/// step left unanswered is repeated with the same ids before anything else is bought, and a verification whose answer
/// was lost is recovered from the account's unfinished transactions, as after a restart.
/// </summary>
internal sealed class BuyOperation : LoadOperation
{
    public const string PRODUCT_ID = "load.coins.100";

    private const string NAME = "buy";

    public override string Name => NAME;

    public override Task RunAsync(LoadClient client, LoadRun run, CancellationToken cancel)
    {
        // An open purchase is kept and continued; a new one, with a fresh id, is made only when
        // the last was finished or dropped. Replacing an open one here would lose the ids its
        // repeats depend on.
        client.Purchase ??= new LoadPurchase(Guid.NewGuid().ToString("N"));
        return ContinueAsync(client, run, client.Purchase, cancel);
    }

    /// <summary>
    /// Completes an open purchase but begins none, so a client without one sends no request.
    /// </summary>
    public override Task SettleAsync(LoadClient client, LoadRun run, CancellationToken cancel) =>
        client.Purchase is { } open ? ContinueAsync(client, run, open, cancel) : Task.CompletedTask;

    private static async Task ContinueAsync(LoadClient client, LoadRun run, LoadPurchase purchase, CancellationToken cancel)
    {
        // Each guard skips a step whose result is already stored. If the payment's answer was
        // lost, OrderId is set and Receipt is still null, so the next call skips the order and
        // posts the payment again with the same order id.
        if (purchase.OrderId == null && !await OrderAsync(client, run, purchase, cancel).ConfigureAwait(false)) return;
        if (purchase.Receipt == null && !await PayAsync(client, run, purchase, cancel).ConfigureAwait(false)) return;
        if (!purchase.Verified && !await VerifyAsync(client, run, purchase, cancel).ConfigureAwait(false)) return;
        // Finishing has no guard of its own: the purchase is cleared right after it succeeds, so
        // an open purchase with Verified set always has its finish still to send.
        if (!await FinishAsync(client, run, purchase, cancel).ConfigureAwait(false)) return;
        client.Purchase = null;
        client.Count(LoadOutcome.Purchased);
    }

    private static async Task<bool> OrderAsync(LoadClient client, LoadRun run, LoadPurchase purchase, CancellationToken cancel)
    {
        var answer = await PostAsync(client, "v1/store/orders", "{\"productId\":\"" + PRODUCT_ID + "\",\"clientPurchaseId\":\"" + purchase.ClientPurchaseId + "\"}", cancel).ConfigureAwait(false);
        if (answer.Status != 200) return Refused(client, run, "order", answer);
        using var body = JsonDocument.Parse(answer.Body);
        purchase.OrderId = body.RootElement.GetProperty("orderId").GetString();
        purchase.PriceUsd = body.RootElement.GetProperty("priceUsd").GetString();
        return true;
    }

    private static async Task<bool> PayAsync(LoadClient client, LoadRun run, LoadPurchase purchase, CancellationToken cancel)
    {
        var answer = await PostAsync(client, "v1/store/payments", "{\"orderId\":\"" + purchase.OrderId + "\",\"method\":\"pay\"}", cancel).ConfigureAwait(false);
        if (answer.Status != 200) return Refused(client, run, "payment", answer);
        using var body = JsonDocument.Parse(answer.Body);
        var state = body.RootElement.GetProperty("state").GetString();
        // A payment repeated after a lost answer answers the same transaction, still to verify.
        purchase.TransactionKey = body.RootElement.GetProperty("transactionKey").GetString();
        purchase.Receipt = body.RootElement.GetProperty("receipt").GetString();
        // The receipt is stored before this check, which does no harm: Refused drops the whole
        // purchase, so a receipt from an unpaid answer is not carried into a later verification.
        if (state != "PAID" || string.IsNullOrEmpty(purchase.Receipt)) return Refused(client, run, "payment", answer);
        return true;
    }

    private static async Task<bool> VerifyAsync(LoadClient client, LoadRun run, LoadPurchase purchase, CancellationToken cancel)
    {
        if (purchase.VerifyUnanswered) return await RecoverAsync(client, run, purchase, cancel).ConfigureAwait(false);
        // Set before sending and cleared only once an answer has been read. If the request throws
        // in between, the flag stays true, and the next attempt goes to RecoverAsync instead of
        // posting the receipt blindly a second time.
        purchase.VerifyUnanswered = true;
        var answer = await PostAsync(client, "v1/store/receipts/verify",
            "{\"receipt\":\"" + purchase.Receipt + "\",\"productId\":\"" + PRODUCT_ID + "\",\"priceUsd\":\"" + purchase.PriceUsd + "\"}", cancel).ConfigureAwait(false);
        purchase.VerifyUnanswered = false;
        if (answer.Status != 200) return Refused(client, run, "verification", answer);
        using var body = JsonDocument.Parse(answer.Body);
        return Deliver(client, run, purchase, body.RootElement);
    }

    /// <summary>After a lost verification answer: the transaction is among the unfinished ones, verified or not.</summary>
    private static async Task<bool> RecoverAsync(LoadClient client, LoadRun run, LoadPurchase purchase, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/store/transactions/unfinished");
        var answer = await client.SendAsync(request, measured: true, cancel).ConfigureAwait(false);
        if (answer.Status != 200) return Refused(client, run, "unfinished list", answer);
        using var body = JsonDocument.Parse(answer.Body);
        foreach (var row in body.RootElement.GetProperty("transactions").EnumerateArray())
        {
            // Matched by the key that the payment answer gave, as the list may hold other
            // transactions of the account.
            if (row.GetProperty("transactionKey").GetString() != purchase.TransactionKey) continue;
            var state = row.GetProperty("state").GetString();
            // Must be cleared before VerifyAsync is called below, which would otherwise turn
            // straight back to RecoverAsync. It is cleared only after the list was read, so a lost
            // list answer leads to another recovery.
            purchase.VerifyUnanswered = false;
            // The lost verification did take effect, so its grant is booked from this row without
            // a second verification. A row still PAID means it did not, and the receipt is sent
            // again.
            if (state == "VERIFIED") return Deliver(client, run, purchase, row);
            purchase.Receipt = row.GetProperty("receipt").GetString();
            return state == "PAID" && await VerifyAsync(client, run, purchase, cancel).ConfigureAwait(false);
        }
        // Nothing but a finish ends a transaction, and this one was never finished.
        return Refused(client, run, "recovery", answer);
    }

    private static bool Deliver(LoadClient client, LoadRun run, LoadPurchase purchase, JsonElement record)
    {
        var key = record.GetProperty("transactionKey").GetString() ?? string.Empty;
        // The record is either a verification answer or a row of the unfinished list; both must
        // name this transaction and this product and be VERIFIED before any coins are counted.
        if (key != purchase.TransactionKey || record.GetProperty("state").GetString() != "VERIFIED" || record.GetProperty("productId").GetString() != PRODUCT_ID)
        {
            run.Fail(client, NAME, $"verifying {purchase.TransactionKey} answered {RedeemOperation.Shorten(record.GetRawText())}");
            return false;
        }
        // The coins come from the reward the server reports, not from a constant here, so the
        // client's record follows what was granted. GrantPurchase refuses a key it already holds,
        // which turns a second grant into an error of the run.
        if (!client.GrantPurchase(key, LoadLedgerCheck.CoinsOf(record.GetProperty("rewardJson").GetString()!)))
        {
            run.Fail(client, NAME, $"transaction {key} was verified twice");
            return false;
        }
        // Nothing is awaited between the grant and this flag, so an interrupted request cannot
        // leave a purchase granted but unmarked, which would be verified and granted again on
        // resuming.
        purchase.Verified = true;
        return true;
    }

    private static async Task<bool> FinishAsync(LoadClient client, LoadRun run, LoadPurchase purchase, CancellationToken cancel)
    {
        var answer = await PostAsync(client, "v1/store/transactions/" + purchase.TransactionKey + "/finish", "{\"delivered\":true}", cancel).ConfigureAwait(false);
        if (answer.Status != 200) return Refused(client, run, "finish", answer);
        using var body = JsonDocument.Parse(answer.Body);
        // Status 200 alone is not enough: the purchase counts as bought only when the answer says
        // FINISHED.
        if (body.RootElement.GetProperty("state").GetString() == "FINISHED") return true;
        return Refused(client, run, "finish", answer);
    }

    private static async Task<LoadAnswer> PostAsync(LoadClient client, string path, string json, CancellationToken cancel)
    {
        // The answer is awaited here rather than the task returned, so the request is not disposed
        // while it is still being sent.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        return await client.SendAsync(request, measured: true, cancel).ConfigureAwait(false);
    }

    /// <summary>A step answered with something else than its success: an error of the run, and the purchase is dropped.</summary>
    private static bool Refused(LoadClient client, LoadRun run, string step, LoadAnswer answer)
    {
        // The message reads the purchase id from the client, so it has to be built before the
        // purchase is cleared.
        run.Fail(client, NAME, $"the {step} of {client.Purchase?.ClientPurchaseId} answered {answer.Status} {RedeemOperation.Shorten(answer.Body)}");
        client.Purchase = null;
        return false;
    }
}
