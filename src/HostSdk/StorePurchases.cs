using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using NuvaroSDK;

namespace HostSdk;

/// <summary>
/// Consumable purchases on SDK threads: the server's order, the payment sheet with the server's price, the payment,
/// the receipt's verification, and the finish the game asks for. Events follow the game's flow: started, the sheet
/// visible, then exactly one terminal event (verified, pending, canceled or start failed) before the sheet is reported
/// hidden. Canceled means nothing was charged; a payment whose outcome the SDK could not learn is reported pending and
/// delivered later. Transactions the game has not finished are delivered again after every ready, with back-off.
/// </summary>
internal sealed class StorePurchases(HostSdkOptions options, Func<ServicesClient?> client, Func<SdkSession?> session, SdkUi ui, Action<string, string> raise, CancellationToken life)
{
    public const string AUTHORITY = "DIRECT_GAMECENTER";
    private const int ATTEMPTS = 3;

    private readonly ConcurrentDictionary<string, DateTime> recentlyDelivered = new(StringComparer.Ordinal);
    private readonly object redeliverySync = new();
    private int purchasing;
    private int redeliveryGeneration;
    private Task redelivery = Task.CompletedTask;

    /// <summary>One purchase at a time: false when another sheet is open or the arguments are empty.</summary>
    public bool Start(SdkSession current, string productId, string clientPurchaseId)
    {
        if (string.IsNullOrEmpty(productId) || string.IsNullOrEmpty(clientPurchaseId)) return false;
        if (Interlocked.CompareExchange(ref purchasing, 1, 0) != 0) return false;
        _ = Task.Run(async () =>
        {
            try
            {
                await PurchaseAsync(current, productId, clientPurchaseId).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or System.Threading.Channels.ChannelClosedException or ObjectDisposedException)
            {
            }
            finally
            {
                Volatile.Write(ref purchasing, 0);
            }
        });
        return true;
    }

    private async Task PurchaseAsync(SdkSession current, string productId, string clientPurchaseId)
    {
        var services = client() ?? throw new OperationCanceledException();
        var order = await RetryAsync(c => services.CreateOrderAsync(current.Token, productId, clientPurchaseId, c)).ConfigureAwait(false);
        if (!order.IsSuccess)
        {
            raise(SdkEvents.PurchaseStartFailed, Ids(productId, clientPurchaseId, ("errorCode", order.IsTransportFailure ? "NETWORK_ERROR" : Code(order, "ORDER_FAILED"))));
            return;
        }
        var orderId = order.Text("orderId");
        var price = order.Text("priceUsd");
        raise(SdkEvents.PurchaseStarted, Ids(productId, clientPurchaseId, ("orderNo", orderId)));
        ui.ShowPayment(order.Text("title"), "$" + price);
        raise(SdkEvents.PaymentUiStateChanged, Payload.Of(("visible", true)));
        try
        {
            var press = await ui.PaymentPresses.ReadAsync(life).ConfigureAwait(false);
            switch (press.ButtonId)
            {
                case SdkUi.PAY:
                case SdkUi.PAY_LATER:
                    ui.Working(SdkUi.PAYMENT_SHEET, SdkTexts.PAYMENT_PROCESSING);
                    await PayAsync(services, current, productId, clientPurchaseId, orderId, price, press.ButtonId == SdkUi.PAY_LATER).ConfigureAwait(false);
                    break;
                case SdkUi.DECLINE:
                    // The payment method said no: nothing is charged and the order stays unpaid. The sheet says so
                    // before it closes, so a decline does not read as the player's own cancel.
                    ui.Outcome(SdkUi.PAYMENT_SHEET, SdkTexts.PAYMENT_DECLINED);
                    await Task.Delay(options.DeclinedNoticeTime, life).ConfigureAwait(false);
                    raise(SdkEvents.PurchaseCanceled, Ids(productId, clientPurchaseId, ("orderNo", orderId), ("reason", "payment_declined")));
                    break;
                default:
                    raise(SdkEvents.PurchaseCanceled, Ids(productId, clientPurchaseId, ("orderNo", orderId), ("reason", "user_canceled")));
                    break;
            }
        }
        finally
        {
            // The terminal event is already on its way; only now is the sheet reported hidden.
            ui.Close(SdkUi.PAYMENT_SHEET);
            if (!life.IsCancellationRequested) raise(SdkEvents.PaymentUiStateChanged, Payload.Of(("visible", false)));
        }
    }

    private async Task PayAsync(ServicesClient services, SdkSession current, string productId, string clientPurchaseId, string orderId, string price, bool later)
    {
        // Paying an order again answers its one transaction, so a lost answer is asked for again without a second charge.
        var paid = await RetryAsync(c => services.PayAsync(current.Token, orderId, later ? "later" : "pay", c)).ConfigureAwait(false);
        if (paid.IsTransportFailure || paid.Status >= 500)
        {
            // Whether it was charged is unknown: it is pending, and a charge that happened is delivered with the rest.
            raise(SdkEvents.PurchasePending, Ids(productId, clientPurchaseId, ("orderNo", orderId), ("reason", "payment_unconfirmed")));
            Kick(current);
            return;
        }
        if (!paid.IsSuccess)
        {
            raise(SdkEvents.PurchaseStartFailed, Ids(productId, clientPurchaseId, ("errorCode", Code(paid, "PAYMENT_REFUSED"))));
            return;
        }
        var key = paid.Text("transactionKey");
        var receipt = paid.Text("receipt");
        if (paid.Text("state") != "PAID" || receipt.Length == 0)
        {
            raise(SdkEvents.PurchasePending, Ids(productId, clientPurchaseId, ("orderNo", orderId), ("transactionKey", key), ("reason", later ? "pay_later" : "payment_unconfirmed")));
            Kick(current);
            return;
        }
        var verified = await RetryAsync(c => services.VerifyReceiptAsync(current.Token, receipt, productId, price, c)).ConfigureAwait(false);
        if (!verified.IsSuccess)
        {
            // Charged, not yet verified (or verified by a redelivery in between): the redelivery delivers it.
            raise(SdkEvents.PurchasePending, Ids(productId, clientPurchaseId, ("orderNo", orderId), ("transactionKey", key), ("reason", "verification_pending")));
            Kick(current);
            return;
        }
        Deliver(verified.Body);
    }

    /// <summary>Tells the server the game's outcome; "PurchaseFinished" says whether the transaction is finished now.</summary>
    public void Finish(string transactionKey, bool delivered)
    {
        var current = session();
        var services = client();
        if (string.IsNullOrEmpty(transactionKey)) return;
        if (current == null || services == null)
        {
            raise(SdkEvents.PurchaseFinished, Payload.Of(("transactionKey", transactionKey), ("finalizationState", "FINALIZATION_PENDING")));
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                var response = await RetryAsync(c => services.FinishTransactionAsync(current.Token, transactionKey, delivered, c)).ConfigureAwait(false);
                var state = response.IsTransportFailure || response.Status >= 500 ? "FINALIZATION_PENDING"
                    : !response.IsSuccess ? "FINALIZATION_FAILED"
                    : response.Text("state") == "FINISHED" ? "FINALIZED" : "UNFINISHED";
                raise(SdkEvents.PurchaseFinished, Payload.Of(("transactionKey", transactionKey), ("finalizationState", state)));
                if (state != "FINALIZED") Kick(current);
                else recentlyDelivered.TryRemove(transactionKey, out _);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
            }
        });
    }

    /// <summary>After a ready (the first cloud merge is done): delivers what the game has not finished, starting the back-off afresh.</summary>
    public void AfterReady(SdkSession current) => Redeliver(current, restart: true);

    /// <summary>Makes sure unfinished transactions are being delivered, without restarting a back-off already running.</summary>
    private void Kick(SdkSession current) => Redeliver(current, restart: false);

    private void Redeliver(SdkSession current, bool restart)
    {
        lock (redeliverySync)
        {
            if (!restart && !redelivery.IsCompleted) return;
            var generation = ++redeliveryGeneration;
            redelivery = Task.Run(() => RedeliverAsync(current, generation));
        }
    }

    /// <summary>
    /// Passes over the account's unfinished transactions until none is left: paid ones are verified first, verified
    /// ones are delivered. Between passes the wait doubles up to its maximum; a new ready, a sign-out or a shutdown
    /// ends the loop.
    /// </summary>
    private async Task RedeliverAsync(SdkSession current, int generation)
    {
        var delay = options.RedeliveryDelay;
        try
        {
            while (IsCurrent(current, generation))
            {
                var services = client();
                if (services == null) return;
                var listed = await services.UnfinishedTransactionsAsync(current.Token, life).ConfigureAwait(false);
                if (listed.IsSuccess && listed.Body.TryGetProperty("transactions", out var transactions) && transactions.ValueKind == JsonValueKind.Array)
                {
                    if (transactions.GetArrayLength() == 0) return;
                    foreach (var transaction in transactions.EnumerateArray())
                    {
                        if (!IsCurrent(current, generation)) return;
                        await OfferAsync(services, current, transaction, delay).ConfigureAwait(false);
                    }
                }
                else if (listed.Status is 401 or 403)
                {
                    return;
                }
                await Task.Delay(delay, life).ConfigureAwait(false);
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.MaximumRedeliveryDelay.Ticks));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private async Task OfferAsync(ServicesClient services, SdkSession current, JsonElement transaction, TimeSpan delay)
    {
        var key = Text(transaction, "transactionKey");
        if (key.Length == 0) return;
        var record = transaction;
        if (Text(transaction, "state") == "PAID")
        {
            var verified = await services.VerifyReceiptAsync(current.Token, Text(transaction, "receipt"), Text(transaction, "productId"), Text(transaction, "priceUsd"), life).ConfigureAwait(false);
            if (!verified.IsSuccess) return;
            record = verified.Body;
        }
        // A transaction just handed over waits for its finish instead of being sent twice in one breath.
        if (recentlyDelivered.TryGetValue(key, out var at) && DateTime.UtcNow - at < delay) return;
        Deliver(record);
    }

    /// <summary>Raises "PurchaseVerified" with the server's record of the order: its account, revision and rewards.</summary>
    private void Deliver(JsonElement record)
    {
        var key = Text(record, "transactionKey");
        recentlyDelivered[key] = DateTime.UtcNow;
        var orderId = Text(record, "orderId");
        raise(SdkEvents.PurchaseVerified, Payload.Of(
            ("source", "purchase"),
            ("authorityMode", AUTHORITY),
            ("productId", Text(record, "productId")),
            ("transactionKey", key),
            ("orderId", orderId),
            ("orderNo", orderId),
            ("clientPurchaseId", Text(record, "clientPurchaseId")),
            ("accountId", Text(record, "accountId")),
            ("catalogRevision", record.TryGetProperty("catalogRevision", out var revision) && revision.TryGetInt32(out var number) ? number : 0),
            ("priceUsd", Text(record, "priceUsd")),
            ("rewardJson", Text(record, "rewardJson"))));
    }

    private bool IsCurrent(SdkSession current, int generation) =>
        !life.IsCancellationRequested && ReferenceEquals(session(), current) && Volatile.Read(ref redeliveryGeneration) == generation;

    /// <summary>A call tried again after a network fault or a server error, a few times with the start's retry delay.</summary>
    private async Task<ServiceResponse> RetryAsync(Func<CancellationToken, Task<ServiceResponse>> call)
    {
        var delay = options.RetryDelay;
        for (var attempt = 1; ; attempt++)
        {
            var response = await call(life).ConfigureAwait(false);
            if ((!response.IsTransportFailure && response.Status < 500) || attempt == ATTEMPTS) return response;
            await Task.Delay(delay, life).ConfigureAwait(false);
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.MaximumRetryDelay.Ticks));
        }
    }

    private static string Ids(string productId, string clientPurchaseId, params (string Name, object? Value)[] more)
    {
        var members = new (string Name, object? Value)[more.Length + 2];
        members[0] = ("productId", productId);
        members[1] = ("clientPurchaseId", clientPurchaseId);
        more.CopyTo(members, 2);
        return Payload.Of(members);
    }

    private static string Code(ServiceResponse response, string fallback) =>
        response.ErrorCode.Length > 0 ? response.ErrorCode : fallback + "_" + response.Status.ToString(CultureInfo.InvariantCulture);

    private static string Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
}
