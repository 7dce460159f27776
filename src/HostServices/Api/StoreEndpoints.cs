/*
 * Maps the store's HTTP routes onto the ledger and the catalog stores, turning each refusal into a
 * coded error answer. A purchase runs through the routes in order: an order fixes product and
 * price from the current catalog, a payment yields a transaction key and, once paid, a receipt,
 * verifying that receipt opens the transaction, and finishing closes it. A client that lost its
 * place asks for the unfinished transactions and resumes from the state each one carries. The
 * handlers keep no state between requests; what one step leaves for the next lives in the ledger,
 * which is always asked with the account id taken from the session, not from the body.
 */
using System.Security.Claims;
using System.Text.Json;
using System.Text.RegularExpressions;
using HostServices.Data;
using HostServices.Store;
using Microsoft.Extensions.Options;

namespace HostServices.Api;

/// <summary>
/// The store: the current catalog (anyone), and for the signed-in account orders at the server's price, payments,
/// receipt verification, finishing and the list of transactions still to deliver. Receipts are never logged.
/// </summary>
internal static partial class StoreEndpoints
{
    /// <summary>
    /// 8192, handed to ReadObjectAsync by each POST route here; the GET routes read no body.
    /// </summary>
    private const int BODY_LIMIT = 8 * 1024;

    /// <summary>
    /// Only the catalog route opts out of the session check. The others do not ask for it
    /// themselves, so the group passed in must require it: without the account claim, AccountId
    /// throws instead of answering 401.
    /// </summary>
    public static void Map(RouteGroupBuilder v1, ILogger log)
    {
        v1.MapGet("/store/catalog", (HttpResponse response, StoreCatalogStore catalogs) =>
        {
            var current = catalogs.Current();
            if (current == null) return ApiRequest.Error(StatusCodes.Status404NotFound, "NO_CATALOG", "No store catalog has been published yet.");
            response.Headers.CacheControl = "no-store";
            // The document is disposed when the handler returns, before the result is written to
            // the response, so the root is cloned to outlive it.
            using var data = JsonDocument.Parse(current.Value.Data);
            return Results.Json(new { code = 0, message = "ok", revision = current.Value.Revision, data = data.RootElement.Clone() });
        }).AllowAnonymous();

        v1.MapPost("/store/orders", async (HttpRequest request, ClaimsPrincipal user, StoreLedger ledger, StoreCatalogStore catalogs, RewardCatalogStore rewards, IOptions<HostServerOptions> options, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            var (body, error) = await ApiRequest.ReadObjectAsync(request, BODY_LIMIT, cancel);
            if (error != null) return error;
            // A missing field becomes empty text, so the checks below refuse it the same way as an
            // empty one.
            var productId = ApiRequest.String(body, "productId") ?? string.Empty;
            var clientPurchaseId = ApiRequest.String(body, "clientPurchaseId") ?? string.Empty;
            // 200 characters pass, 201 do not.
            if (productId.Length is 0 or > 200) return ApiRequest.Error(400, "BAD_REQUEST", "productId must be a non-empty string.");
            if (!ClientPurchaseIdRule().IsMatch(clientPurchaseId)) return ApiRequest.Error(400, "BAD_REQUEST", "clientPurchaseId must be 32 lower-case hexadecimal digits.");
            var catalog = CurrentDocument(catalogs, rewards);
            // The offer is looked up at the server's clock, in Unix milliseconds; seconds would
            // place the moment a thousand times too early. The price comes from this offer, and no
            // price is read from the body.
            var offer = catalog?.OfferFor(productId, options.Value.Time.GetUtcNow().ToUnixTimeMilliseconds());
            if (catalog == null || offer == null) return ApiRequest.Error(StatusCodes.Status404NotFound, "PRODUCT_UNAVAILABLE", "This product is not on sale.");
            // Null means the purchase id is already tied to another product, answered 409. The log
            // and the answer below read from the returned order rather than from the offer, so
            // they show what the ledger holds.
            var order = ledger.CreateOrder(accountId, clientPurchaseId, offer, catalog.Revision);
            if (order == null) return ApiRequest.Error(StatusCodes.Status409Conflict, "ORDER_CONFLICT", "This client purchase id was used for another product.");
            log.LogInformation("store order {OrderId} {AccountId} {ProductId} revision {Revision}", order.OrderId, accountId, order.ProductId, order.CatalogRevision);
            return Results.Json(new
            {
                orderId = order.OrderId,
                productId = order.ProductId,
                slotId = order.SlotId,
                title = order.Title,
                priceUsd = order.PriceUsd,
                catalogRevision = order.CatalogRevision,
            });
        });

        v1.MapPost("/store/payments", async (HttpRequest request, ClaimsPrincipal user, StoreLedger ledger, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            var (body, error) = await ApiRequest.ReadObjectAsync(request, BODY_LIMIT, cancel);
            if (error != null) return error;
            var orderId = ApiRequest.String(body, "orderId") ?? string.Empty;
            var method = ApiRequest.String(body, "method");
            if (method is not ("pay" or "later")) return ApiRequest.Error(400, "BAD_REQUEST", "method must be \"pay\" or \"later\".");
            if (!StoreIds.IsOrderId(orderId)) return ApiRequest.Error(400, "BAD_REQUEST", "orderId must be an order id this server gave.");
            // Null covers any order the ledger does not find for this account, so the 404 does not
            // tell whether the id exists elsewhere.
            var paid = ledger.Pay(accountId, orderId, method == "later");
            if (paid == null) return ApiRequest.Error(StatusCodes.Status404NotFound, "ORDER_NOT_FOUND", "This account has no such order.");
            log.LogInformation("store payment {TransactionKey} {AccountId} {State}", paid.TransactionKey, accountId, paid.State);
            // The state the ledger returns decides whether a receipt is sent, not the method the
            // client asked for.
            return Results.Json(new { transactionKey = paid.TransactionKey, state = paid.State, receipt = paid.State == TransactionStates.PAID ? paid.Receipt : null });
        });

        v1.MapPost("/store/receipts/verify", async (HttpRequest request, ClaimsPrincipal user, StoreLedger ledger, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            var (body, error) = await ApiRequest.ReadObjectAsync(request, BODY_LIMIT, cancel);
            if (error != null) return error;
            // The client states which product and price it believes it bought; missing fields go
            // in as empty text and the ledger does the comparing.
            var (check, verified) = ledger.Verify(accountId, ApiRequest.String(body, "receipt") ?? string.Empty,
                ApiRequest.String(body, "productId") ?? string.Empty, ApiRequest.String(body, "priceUsd") ?? string.Empty);
            if (check != ReceiptCheck.Verified)
            {
                log.LogWarning("store receipt refused for {AccountId}: {Check}", accountId, check);
                // The last arm takes every result not named above it, so a new ReceiptCheck value
                // would be reported as an already used receipt until it gets its own arm.
                return check switch
                {
                    ReceiptCheck.BadSignature => ApiRequest.Error(400, "RECEIPT_INVALID", "The receipt is not one this server issued."),
                    ReceiptCheck.OtherAccount => ApiRequest.Error(StatusCodes.Status403Forbidden, "RECEIPT_ACCOUNT", "The receipt belongs to another account."),
                    ReceiptCheck.OtherProduct => ApiRequest.Error(StatusCodes.Status409Conflict, "RECEIPT_PRODUCT", "The receipt is for another product."),
                    ReceiptCheck.OtherPrice => ApiRequest.Error(StatusCodes.Status409Conflict, "RECEIPT_PRICE", "The receipt is for another price."),
                    _ => ApiRequest.Error(StatusCodes.Status409Conflict, "RECEIPT_USED", "The receipt was verified already."),
                };
            }
            log.LogInformation("store receipt verified {TransactionKey} {AccountId}", verified!.TransactionKey, accountId);
            return Results.Json(Record(verified));
        });

        v1.MapPost("/store/transactions/{key}/finish", async (string key, HttpRequest request, ClaimsPrincipal user, StoreLedger ledger, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            // Checked before the body is read, so a malformed key is refused whatever the body
            // holds.
            if (!StoreIds.IsTransactionKey(key)) return ApiRequest.Error(400, "BAD_REQUEST", "The transaction key must be one this server gave.");
            var (body, error) = await ApiRequest.ReadObjectAsync(request, BODY_LIMIT, cancel);
            if (error != null) return error;
            // Only a JSON boolean passes: the text "true", the number 1 and a missing field are
            // all refused, and GetBoolean below would throw on the first two.
            if (!body.TryGetProperty("delivered", out var flag) || flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return ApiRequest.Error(400, "BAD_REQUEST", "delivered must be true or false.");
            }
            var (outcome, transaction) = ledger.Finish(accountId, key, flag.GetBoolean());
            log.LogInformation("store finish {TransactionKey} {AccountId}: {Outcome}", key, accountId, outcome);
            // Anything but the two refusals is answered as success and reads the transaction, so
            // an outcome added to the ledger must come with one or be given its own arm here.
            return outcome switch
            {
                FinishOutcome.NotFound => ApiRequest.Error(StatusCodes.Status404NotFound, "TRANSACTION_NOT_FOUND", "This account has no such transaction."),
                FinishOutcome.NotVerified => ApiRequest.Error(StatusCodes.Status409Conflict, "NOT_VERIFIED", "Only a verified transaction can be finished."),
                _ => Results.Json(new { transactionKey = key, state = transaction!.State }),
            };
        });

        v1.MapGet("/store/transactions/unfinished", (ClaimsPrincipal user, StoreLedger ledger) =>
        {
            var accountId = user.AccountId();
            var rows = ledger.Unfinished(accountId);
            // Typed as object because Record returns an anonymous type; the serializer writes each
            // item by its runtime type.
            var list = new List<object>(rows.Count);
            foreach (var row in rows) list.Add(Record(row));
            return Results.Json(new { transactions = list });
        });
    }

    /// <summary>The current catalog as the server sells it; null when none is published (or it no longer reads).</summary>
    private static StoreCatalogDocument? CurrentDocument(StoreCatalogStore catalogs, RewardCatalogStore rewards)
    {
        // Read once, so both parses below work on the same revision. If the text no longer parses
        // against the present reward catalog, it is parsed again without one, which keeps products
        // on sale after the rewards change; null comes back only when both attempts fail.
        var current = catalogs.Current();
        if (current == null) return null;
        // Checked against the reward catalog when it was published; read back with it when it still agrees.
        return StoreCatalogDocument.Parse(current.Value.Data, rewards.Current(), out _) ?? StoreCatalogDocument.Parse(current.Value.Data, null, out _);
    }

    /// <summary>A transaction as the client sees it: the receipt only while it waits for verification.</summary>
    private static object Record(StoreTransaction row) => new
    {
        transactionKey = row.TransactionKey,
        state = row.State,
        receipt = row.State == TransactionStates.PAID ? row.Receipt : null,
        orderId = row.Order.OrderId,
        clientPurchaseId = row.Order.ClientPurchaseId,
        accountId = row.Order.AccountId,
        productId = row.Order.ProductId,
        slotId = row.Order.SlotId,
        priceUsd = row.Order.PriceUsd,
        catalogRevision = row.Order.CatalogRevision,
        rewardJson = row.Order.RewardJson,
    };

    // \z, not $: $ also matches before a final line feed.
    [GeneratedRegex("^[0-9a-f]{32}\\z")]
    private static partial Regex ClientPurchaseIdRule();
}
