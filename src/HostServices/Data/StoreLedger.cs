using System.Data.Common;
using System.Globalization;
using HostServices.Store;

namespace HostServices.Data;

/// <summary>
/// Orders and the payments ledger. An order fixes the price, the rewards and the catalog revision when it is made; the
/// client never names a price. One order is paid at most once (a repeated payment call answers the same transaction),
/// a receipt verifies once, and every state change is one conditional statement, so nodes sharing a database can race
/// without a double payment, a double verification or a lost finish. A state change is counted by the call whose
/// statement made it, so a race counts it once.
/// </summary>
public sealed class StoreLedger(HostDatabase database, TimeProvider time, ReceiptSigner signer, Metrics.HostMetrics? metrics = null)
{
    private const string SELECT_TRANSACTION = """
        SELECT t.transaction_key, t.state, t.receipt, t.created_ms, t.updated_ms,
               o.order_id, o.account_id, o.client_purchase_id, o.product_id, o.slot_id, o.title, o.price_usd, o.catalog_revision, o.reward_json, o.created_ms
        FROM store_transactions t JOIN store_orders o ON o.order_id = t.order_id
        """;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The account's order for its client purchase id, made from <paramref name="offer"/> the first time; null when the
    /// id was used already for another product.
    /// </summary>
    public StoreOrder? CreateOrder(string accountId, string clientPurchaseId, StoreOffer offer, int revision)
    {
        using var connection = database.Open();
        using (var insert = connection.Command("""
            INSERT INTO store_orders (order_id, account_id, client_purchase_id, product_id, slot_id, title, price_usd, catalog_revision, reward_json, created_ms)
            VALUES (@order, @account, @client, @product, @slot, @title, @price, @revision, @rewards, @now)
            ON CONFLICT (account_id, client_purchase_id) DO NOTHING;
            """))
        {
            insert.AddParameter("@order", StoreIds.NewOrderId());
            insert.AddParameter("@account", accountId);
            insert.AddParameter("@client", clientPurchaseId);
            insert.AddParameter("@product", offer.ProductId);
            insert.AddParameter("@slot", offer.SlotId);
            insert.AddParameter("@title", offer.Title);
            insert.AddParameter("@price", offer.PriceUsd);
            insert.AddParameter("@revision", (long)revision);
            insert.AddParameter("@rewards", offer.RewardJson);
            insert.AddParameter("@now", Now);
            insert.ExecuteNonQuery();
        }
        using var select = connection.Command("""
            SELECT order_id, account_id, client_purchase_id, product_id, slot_id, title, price_usd, catalog_revision, reward_json, created_ms
            FROM store_orders WHERE account_id = @account AND client_purchase_id = @client;
            """);
        select.AddParameter("@account", accountId);
        select.AddParameter("@client", clientPurchaseId);
        using var reader = select.ExecuteReader();
        if (!reader.Read()) return null;
        var order = ReadOrder(reader, 0);
        return order.ProductId == offer.ProductId ? order : null;
    }

    /// <summary>
    /// Pays the account's order now (a receipt) or later (PENDING, settled by the operator). An order paid before
    /// answers its existing transaction, whatever was asked; null when the account has no such order.
    /// </summary>
    public StoreTransaction? Pay(string accountId, string orderId, bool later)
    {
        using var connection = database.Open();
        var existing = FindByOrder(connection, orderId);
        if (existing != null) return existing.Order.AccountId == accountId ? existing : null;
        var order = FindOrder(connection, orderId);
        if (order == null || order.AccountId != accountId) return null;
        var key = StoreIds.NewTransactionKey();
        var now = Now;
        using (var insert = connection.Command("""
            INSERT INTO store_transactions (transaction_key, order_id, account_id, state, receipt, created_ms, updated_ms)
            VALUES (@key, @order, @account, @state, @receipt, @now, @now) ON CONFLICT DO NOTHING;
            """))
        {
            insert.AddParameter("@key", key);
            insert.AddParameter("@order", orderId);
            insert.AddParameter("@account", accountId);
            insert.AddParameter("@state", later ? TransactionStates.PENDING : TransactionStates.PAID);
            insert.AddParameter("@receipt", later ? null : signer.Sign(ClaimsOf(key, order, now)));
            insert.AddParameter("@now", now);
            if (insert.ExecuteNonQuery() == 1) metrics?.Purchase(later ? TransactionStates.PENDING : TransactionStates.PAID);
        }
        // A payment racing this one for the same order may have won; either way the order has exactly one.
        return FindByOrder(connection, orderId);
    }

    /// <summary>Checks a receipt for the signed-in account and what its sheet showed; a receipt verifies only once.</summary>
    public (ReceiptCheck Check, StoreTransaction? Transaction) Verify(string accountId, string receipt, string productId, string priceUsd)
    {
        var claims = signer.TryRead(receipt);
        if (claims == null) return (ReceiptCheck.BadSignature, null);
        if (claims.AccountId != accountId) return (ReceiptCheck.OtherAccount, null);
        if (claims.ProductId != productId) return (ReceiptCheck.OtherProduct, null);
        if (claims.PriceUsd != priceUsd) return (ReceiptCheck.OtherPrice, null);
        using var connection = database.Open();
        var stored = Find(connection, claims.TransactionKey);
        // A signature of ours over a ledger row that says something else (or is gone) proves nothing.
        if (stored == null || stored.Receipt != receipt || stored.Order.AccountId != accountId) return (ReceiptCheck.BadSignature, null);
        using var update = connection.Command("UPDATE store_transactions SET state = @verified, updated_ms = @now WHERE transaction_key = @key AND state = @paid;");
        update.AddParameter("@verified", TransactionStates.VERIFIED);
        update.AddParameter("@now", Now);
        update.AddParameter("@key", claims.TransactionKey);
        update.AddParameter("@paid", TransactionStates.PAID);
        if (update.ExecuteNonQuery() != 1) return (ReceiptCheck.AlreadyUsed, null);
        metrics?.Purchase(TransactionStates.VERIFIED);
        metrics?.Granted(Metrics.HostMetrics.GRANT_PURCHASE);
        return (ReceiptCheck.Verified, Find(connection, claims.TransactionKey));
    }

    /// <summary>Finishes a verified transaction of the account when the game delivered it; otherwise it stays unfinished.</summary>
    public (FinishOutcome Outcome, StoreTransaction? Transaction) Finish(string accountId, string transactionKey, bool delivered)
    {
        using var connection = database.Open();
        var stored = Find(connection, transactionKey);
        if (stored == null || stored.Order.AccountId != accountId) return (FinishOutcome.NotFound, null);
        if (stored.State == TransactionStates.FINISHED) return (FinishOutcome.Finished, stored);
        if (stored.State != TransactionStates.VERIFIED) return (FinishOutcome.NotVerified, stored);
        if (!delivered) return (FinishOutcome.KeptUnfinished, stored);
        using var update = connection.Command("UPDATE store_transactions SET state = @finished, updated_ms = @now WHERE transaction_key = @key AND state = @verified;");
        update.AddParameter("@finished", TransactionStates.FINISHED);
        update.AddParameter("@now", Now);
        update.AddParameter("@key", transactionKey);
        update.AddParameter("@verified", TransactionStates.VERIFIED);
        if (update.ExecuteNonQuery() == 1) metrics?.Purchase(TransactionStates.FINISHED);
        return (FinishOutcome.Finished, Find(connection, transactionKey));
    }

    /// <summary>
    /// Settles a pending payment: paid (a receipt is issued, and the game is given it at its next start) or declined.
    /// Null when there is no pending transaction with that key.
    /// </summary>
    public StoreTransaction? Settle(string transactionKey, bool decline)
    {
        using var connection = database.Open();
        var stored = Find(connection, transactionKey);
        if (stored == null || stored.State != TransactionStates.PENDING) return null;
        var now = Now;
        using var update = connection.Command("UPDATE store_transactions SET state = @state, receipt = @receipt, updated_ms = @now WHERE transaction_key = @key AND state = @pending;");
        update.AddParameter("@state", decline ? TransactionStates.DECLINED : TransactionStates.PAID);
        update.AddParameter("@receipt", decline ? null : signer.Sign(ClaimsOf(transactionKey, stored.Order, now)));
        update.AddParameter("@now", now);
        update.AddParameter("@key", transactionKey);
        update.AddParameter("@pending", TransactionStates.PENDING);
        if (update.ExecuteNonQuery() != 1) return null;
        metrics?.Purchase(decline ? TransactionStates.DECLINED : TransactionStates.PAID);
        return Find(connection, transactionKey);
    }

    /// <summary>The account's transactions the game has not finished: paid (still to verify) and verified.</summary>
    public List<StoreTransaction> Unfinished(string accountId) =>
        Query(SELECT_TRANSACTION + " WHERE t.account_id = @account AND t.state IN (@paid, @verified) ORDER BY t.created_ms, t.transaction_key;",
            ("@account", accountId), ("@paid", TransactionStates.PAID), ("@verified", TransactionStates.VERIFIED));

    public List<StoreTransaction> Pending() =>
        Query(SELECT_TRANSACTION + " WHERE t.state = @pending ORDER BY t.created_ms, t.transaction_key;", ("@pending", TransactionStates.PENDING));

    public List<StoreTransaction> OfAccount(string accountId) =>
        Query(SELECT_TRANSACTION + " WHERE t.account_id = @account ORDER BY t.created_ms, t.transaction_key;", ("@account", accountId));

    public StoreTransaction? Find(string transactionKey)
    {
        using var connection = database.Open();
        return Find(connection, transactionKey);
    }

    private List<StoreTransaction> Query(string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = database.Open();
        using var command = connection.Command(sql);
        foreach (var (name, value) in parameters) command.AddParameter(name, value);
        using var reader = command.ExecuteReader();
        var rows = new List<StoreTransaction>();
        while (reader.Read()) rows.Add(ReadTransaction(reader));
        return rows;
    }

    private static StoreTransaction? Find(DbConnection connection, string transactionKey)
    {
        using var command = connection.Command(SELECT_TRANSACTION + " WHERE t.transaction_key = @key;");
        command.AddParameter("@key", transactionKey);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadTransaction(reader) : null;
    }

    private static StoreTransaction? FindByOrder(DbConnection connection, string orderId)
    {
        using var command = connection.Command(SELECT_TRANSACTION + " WHERE t.order_id = @order;");
        command.AddParameter("@order", orderId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadTransaction(reader) : null;
    }

    private static StoreOrder? FindOrder(DbConnection connection, string orderId)
    {
        using var command = connection.Command("""
            SELECT order_id, account_id, client_purchase_id, product_id, slot_id, title, price_usd, catalog_revision, reward_json, created_ms
            FROM store_orders WHERE order_id = @order;
            """);
        command.AddParameter("@order", orderId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadOrder(reader, 0) : null;
    }

    private static StoreTransaction ReadTransaction(DbDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        reader.IsDBNull(2) ? null : reader.GetString(2),
        Long(reader, 3),
        Long(reader, 4),
        ReadOrder(reader, 5));

    private static StoreOrder ReadOrder(DbDataReader reader, int at) => new(
        reader.GetString(at),
        reader.GetString(at + 1),
        reader.GetString(at + 2),
        reader.GetString(at + 3),
        reader.GetString(at + 4),
        reader.GetString(at + 5),
        reader.GetString(at + 6),
        (int)Long(reader, at + 7),
        reader.GetString(at + 8),
        Long(reader, at + 9));

    private static long Long(DbDataReader reader, int i) => Convert.ToInt64(reader.GetValue(i), CultureInfo.InvariantCulture);

    private static ReceiptClaims ClaimsOf(string key, StoreOrder order, long now) =>
        new(key, order.OrderId, order.AccountId, order.ProductId, order.PriceUsd, order.CatalogRevision, now);
}
