
namespace NuvaroSDK.Host;

/// <summary>
/// The one way server-vouched rewards (verified purchases, redeemed gift codes) reach the game: the rewards are merged
/// with the locally known base list, a key already delivered is refused, and everything is applied to coins, lives,
/// no-ads and skins in one transaction that records the key and writes the save before success is reported. A grant
/// that fails at any step leaves game and account state as they were, so that a retry with the same key delivers.
/// </summary>
public sealed partial class RewardGrantService
{
    public const string SOURCE_PURCHASE = "purchase";
    public const string SOURCE_REDEEM = "redeem";
    public const int STARTER_PACK_COINS = 400;
    public const int STARTER_PACK_INFINITE_SECONDS = 7200;

    private readonly Func<long> clock;

    public RewardGrantService(RewardCatalog rewards, ProductGrantCatalog products, IRewardSink sink, ITransactionCommitter committer,
        Func<AccountSave?> account, Action<string> requestBusinessSave, Func<long>? clock = null)
    {
        Rewards = rewards ?? throw new ArgumentNullException(nameof(rewards));
        Products = products ?? throw new ArgumentNullException(nameof(products));
        Sink = sink ?? throw new ArgumentNullException(nameof(sink));
        Committer = committer ?? throw new ArgumentNullException(nameof(committer));
        Account = account ?? throw new ArgumentNullException(nameof(account));
        RequestBusinessSave = requestBusinessSave ?? throw new ArgumentNullException(nameof(requestBusinessSave));
        this.clock = clock ?? HostJson.NowUnixMs;
    }

    public RewardCatalog Rewards { get; }

    /// <summary>Held for the purchase flow; the grant itself goes by the reward catalog.</summary>
    public ProductGrantCatalog Products { get; }

    public IRewardSink Sink { get; }

    public ITransactionCommitter Committer { get; }

    public Func<AccountSave?> Account { get; }

    public Action<string> RequestBusinessSave { get; }

    /// <summary>
    /// Delivers the rewards of one server transaction once. <paramref name="receiptJson"/> is accepted for the callers'
    /// records and not read. Never throws: every failure is in the result's status and error.
    /// </summary>
    public RewardGrantResult Grant(string? idempotencyKey, string? source, IReadOnlyList<RewardEntry?>? localBase, IReadOnlyList<RewardEntry?>? serverExtra,
        RewardParseStats? stats, string? receiptJson, out string summary)
    {
        summary = string.Empty;
        var result = new RewardGrantResult();
        if (stats != null)
        {
            result.ValidCount = stats.ValidCount;
            result.SkippedCount = stats.SkippedCount;
            if (stats.Warnings.Count > 0) ReportParseWarnings(source, stats);
        }
        if (string.IsNullOrEmpty(idempotencyKey)) return Fail(result, RewardGrantStatus.NoValidReward, "empty idempotency key");

        var redeem = string.Equals(source, SOURCE_REDEEM, StringComparison.Ordinal);
        AccountSave? account;
        try
        {
            account = Account();
        }
        catch (Exception e)
        {
            return Fail(result, RewardGrantStatus.NotReady, e.GetType().Name);
        }
        if (account == null) return Fail(result, RewardGrantStatus.NotReady, "account state is not loaded");
        if (redeem ? account.HasRedeem(idempotencyKey) : account.HasTransaction(idempotencyKey))
        {
            result.Status = RewardGrantStatus.Idempotent;
            return result;
        }

        if (!TryMerge(localBase, serverExtra, Rewards, out var merged, out var mergeStatus, out var mergeError))
            return Fail(result, mergeStatus, mergeError);

        var scope = new HostTransactionScope(Sink, Committer, account);
        try
        {
            scope.Begin();
            foreach (var entry in merged)
            {
                if (!Rewards.TryResolve(entry.ItemId, out var definition))
                {
                    scope.Rollback();
                    return Fail(result, RewardGrantStatus.UnknownItem, "unknown itemId " + entry.ItemId);
                }
                if (!Apply(definition, entry.Amount))
                {
                    scope.Rollback();
                    return Fail(result, RewardGrantStatus.Overflow, "reward application overflow for " + entry.ItemId);
                }
            }
            if (redeem) account.AddRedeem(idempotencyKey);
            else account.AddTransaction(idempotencyKey);
            account.LastRewardAtUnixMs = clock();
            if (!scope.Commit()) return Fail(result, RewardGrantStatus.TransactionFailed, "save failed");
        }
        catch (Exception e)
        {
            try
            {
                scope.Rollback();
            }
            catch (Exception)
            {
                // The first failure is the one reported.
            }
            return Fail(result, RewardGrantStatus.TransactionFailed, e.GetType().Name);
        }

        summary = Rewards.Summary(merged);
        result.Summary = summary;
        result.SignedSummary = Rewards.Summary(merged, signedAmount: true);
        result.Status = RewardGrantStatus.Success;
        MarkBusinessSave(source);
        return result;
    }

    /// <summary>
    /// One amount per item: the local base sets amounts (a later entry for an item replaces an earlier one), the
    /// server's extra adds to them. A bad base entry fails the merge; a bad extra entry is left out.
    /// </summary>
    public static bool TryMerge(IReadOnlyList<RewardEntry?>? localBase, IReadOnlyList<RewardEntry?>? serverExtra, RewardCatalog catalog,
        out List<RewardEntry> merged, out RewardGrantStatus status, out string error)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        merged = new List<RewardEntry>();
        status = RewardGrantStatus.Success;
        error = string.Empty;
        var order = new List<string>();
        var amounts = new Dictionary<string, int>(StringComparer.Ordinal);

        if (localBase != null)
        {
            foreach (var entry in localBase)
            {
                if (entry == null || !catalog.TryResolve(entry.ItemId, out var definition))
                {
                    status = RewardGrantStatus.InvalidLocalReward;
                    error = "local reward contains an unknown itemId";
                    return false;
                }
                if (!catalog.TryValidateAmount(definition, entry.Amount, out var invalid))
                {
                    status = RewardGrantStatus.InvalidLocalReward;
                    error = invalid;
                    return false;
                }
                if (!amounts.ContainsKey(definition.ItemId)) order.Add(definition.ItemId);
                amounts[definition.ItemId] = entry.Amount;
            }
        }

        if (serverExtra != null)
        {
            foreach (var entry in serverExtra)
            {
                if (entry == null || !catalog.TryResolve(entry.ItemId, out var definition)) continue;
                if (!catalog.TryValidateAmount(definition, entry.Amount, out _)) continue;
                amounts.TryGetValue(definition.ItemId, out var current);
                if ((long)current + entry.Amount > int.MaxValue)
                {
                    status = RewardGrantStatus.Overflow;
                    error = "combined reward amount overflow for " + definition.ItemId;
                    return false;
                }
                if (!amounts.ContainsKey(definition.ItemId)) order.Add(definition.ItemId);
                amounts[definition.ItemId] = current + entry.Amount;
            }
        }

        foreach (var id in order)
            if (amounts[id] > 0) merged.Add(new RewardEntry(id, amounts[id]));
        if (merged.Count > 0) return true;
        status = RewardGrantStatus.NoValidReward;
        error = "no valid reward";
        return false;
    }

    /// <summary>Applies one item by its grant kind; false (and nothing changed) when it would overflow or has no target.</summary>
    public bool Apply(RewardDefinition definition, int amount)
    {
        ArgumentNullException.ThrowIfNull(definition);
        switch (definition.GrantKind)
        {
            case RewardGrantKind.Coins:
                if ((long)Sink.GetCoins() + amount > int.MaxValue) return false;
                Sink.AddCoins(amount);
                return true;
            case RewardGrantKind.InfiniteLivesSeconds:
                Sink.EnableInfiniteLives(amount);
                return true;
            case RewardGrantKind.ExtraLives:
                Sink.AddLives(amount);
                return true;
            case RewardGrantKind.MaxLivesAdd:
                if ((long)Sink.GetLives().Max + amount > int.MaxValue) return false;
                Sink.AddMaxLives(amount);
                return true;
            case RewardGrantKind.LegacyStarterPack:
                // The pack's contents are fixed; the amount it was sold with does not multiply them.
                if (Sink.GetCoins() > int.MaxValue - STARTER_PACK_COINS) return false;
                Sink.AddCoins(STARTER_PACK_COINS);
                Sink.EnableInfiniteLives(STARTER_PACK_INFINITE_SECONDS);
                Sink.SetNoAds(true);
                return true;
            case RewardGrantKind.NoAds:
                Sink.SetNoAds(true);
                return true;
            case RewardGrantKind.SkinUnlock:
                if (!Sink.HasSkin(definition.SkinId)) return false;
                Sink.SetSkinUnlocked(definition.SkinId, true);
                return true;
            default:
                return false;
        }
    }

    private void MarkBusinessSave(string? source)
    {
        // The grant is on disk by now: a cloud mark that fails must not turn a delivered grant into a failure.
        try
        {
            RequestBusinessSave((source ?? string.Empty) + "_result");
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("warn", "reward_business_save_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
        }
    }

    private static void ReportParseWarnings(string? source, RewardParseStats stats) =>
        HostDiagnostics.LogSanitized("warn", "reward_parse_warnings", HostFields.Of(
            "result", "skipped",
            "source", string.IsNullOrEmpty(source) ? "unknown" : source,
            "warning_count", stats.Warnings.Count,
            "skipped_count", stats.SkippedCount,
            "parse_failed", stats.ParseFailed));

    private static RewardGrantResult Fail(RewardGrantResult result, RewardGrantStatus status, string error)
    {
        result.Status = status;
        result.Error = error;
        return result;
    }
}
