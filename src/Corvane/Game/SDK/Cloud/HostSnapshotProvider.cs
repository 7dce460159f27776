using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Modules.Currency;
using Corvane.Modules.Reward;

namespace NuvaroSDK.Host;

/// <summary>
/// The game's side of the cloud save for one bootstrap attempt: builds the snapshot of the local save, rewrites
/// accepted documents into the current layout, tells whether a document is worth keeping, and applies a downloaded
/// snapshot as one transaction that is written once or put back whole. It serves one account; a provider of an attempt
/// that is over refuses every apply.
/// </summary>
public sealed class HostSnapshotProvider : NuvaroSdkSnapshotProvider
{
    public const string EMPTY_SNAPSHOT = SnapshotModel.EMPTY_SNAPSHOT;

    private readonly Func<bool> isSignedIn;
    private readonly Func<string> currentUserId;
    private readonly Func<ITransactionCommitter> createCommitter;

    public HostSnapshotProvider(int generation)
        : this(generation, HostAccountData.IsSignedIn, HostAccountData.CurrentUserId, static () => new HostSaveCommitter())
    {
    }

    internal HostSnapshotProvider(int generation, Func<bool> isSignedIn, Func<string> currentUserId, Func<ITransactionCommitter> createCommitter)
    {
        Generation = generation;
        this.isSignedIn = isSignedIn ?? throw new ArgumentNullException(nameof(isSignedIn));
        this.currentUserId = currentUserId ?? throw new ArgumentNullException(nameof(currentUserId));
        this.createCommitter = createCommitter ?? throw new ArgumentNullException(nameof(createCommitter));
        BoundUserId = currentUserId() ?? string.Empty;
    }

    public int Generation { get; }

    /// <summary>The account this provider serves; "" until the first apply binds it.</summary>
    public string BoundUserId { get; private set; }

    public bool IsStale => Generation != HostSettings.SessionGeneration;

    /// <summary>Called after each write of an apply with its step number (1 to 7), before the commit.</summary>
    internal Action<int>? AfterWrite { get; set; }

    public override string BuildSnapshot() => CaptureSnapshot()();

    /// <summary>
    /// Reads the save into a model of its own (copies, so later play does not reach it); the document is written from
    /// that model by whoever runs the returned work, and its report goes back to the main thread.
    /// </summary>
    public override Func<string> CaptureSnapshot()
    {
        if (!isSignedIn()) throw new InvalidOperationException("snapshot build rejected: no signed-in account");
        if (!SaveController.IsSaveLoaded) throw new InvalidOperationException("snapshot build rejected: save is not loaded");
        // A damaged local state is never offered to the cloud.
        if (SaveController.LastLoadCorrupt) return static () => EMPTY_SNAPSHOT;
        var model = SnapshotSource.Capture(currentUserId() ?? string.Empty);
        if (!model.HasPersistableData()) return static () => EMPTY_SNAPSHOT;
        return () =>
        {
            var json = model.ToJson();
            if (LudixMainThreadDispatcher.IsMainThread) HostDiagnostics.SnapshotBuilt(json);
            else LudixMainThreadDispatcher.Enqueue(() => HostDiagnostics.SnapshotBuilt(json));
            return json;
        };
    }

    public override string MigrateSnapshot(string dataJson)
    {
        try
        {
            var model = SnapshotModel.Parse(dataJson);
            return model.HasPersistableData() ? model.ToJson() : EMPTY_SNAPSHOT;
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "snapshot_migration_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
            throw;
        }
    }

    public override bool HasPersistableData(string dataJson)
    {
        if (string.IsNullOrWhiteSpace(dataJson) || dataJson.Trim() == EMPTY_SNAPSHOT) return false;
        return SnapshotModel.Parse(dataJson).HasPersistableData();
    }

    public override void ApplySnapshot(string dataJson)
    {
        if (IsStale) throw new InvalidOperationException("snapshot apply rejected: stale session generation");
        if (!isSignedIn()) throw new InvalidOperationException("snapshot apply rejected: no signed-in account");
        var userId = currentUserId() ?? string.Empty;
        if (BoundUserId.Length == 0) BoundUserId = userId;
        else if (userId.Length > 0 && userId != BoundUserId) throw new InvalidOperationException("snapshot apply rejected: account changed");
        var model = SnapshotModel.Parse(dataJson);

        var account = HostAccountData.Get() ?? throw new InvalidOperationException("snapshot apply rejected: save is not loaded");
        var sink = new HostRewardSink();
        var scope = new HostTransactionScope(sink, createCommitter(), account);
        var before = SnapshotSource.CaptureUnscoped(account);
        var ownedBefore = SkinController.CaptureAllSkinStates();

        HostProjectionScope.Enter();
        try
        {
            try
            {
                scope.Begin();
                Write(model, sink, account);
                if (!scope.Commit()) throw new IOException("snapshot apply save failed");
            }
            catch
            {
                // The scope puts back coins, lives, ownership and the account lists; the rest is put back here.
                SnapshotSource.RestoreUnscoped(before, account);
                scope.Rollback();
                throw;
            }
            KeepLaterStoreClaim(model, userId);
            // A scene's offers of a skin learn that the account owns it now (before any scene, none is shown).
            foreach (var (id, owned) in model.SkinOwnership)
            {
                if (SkinController.Instance != null && owned && ownedBefore.TryGetValue(id, out var was) && !was) SkinController.ReportUnlocked(id);
            }
            SaveController.ClearCorruptFlag();
            HostDiagnostics.Track("host_cloud_merge_applied",
                HostFields.Of("phase", "merge", "result", "applied", "schema_version", model.SchemaVersion));
        }
        finally
        {
            HostProjectionScope.Exit();
        }
    }

    private void Write(SnapshotModel model, HostRewardSink sink, AccountSave account)
    {
        // Progress never goes down: a snapshot older than what this device reached keeps the local level and score.
        var level = SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!;
        var score = SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!;
        level.MaxReachedLevelIndex = Math.Max(level.MaxReachedLevelIndex, model.MaxLevel);
        score.HighScore = Math.Max(score.HighScore, model.HighScore);
        AfterWrite?.Invoke(1);

        SkinController.ApplySelectedSkins(model.SelectedSkins);
        AfterWrite?.Invoke(2);

        // The wallet's and the lives' time stamps only move forward: a document older than what this device holds
        // (coins or a life granted after the document was built) keeps the local values, and the next upload carries
        // them; a newer one, from another device, is applied.
        if (model.WalletSavedAt >= sink.GetWalletTimestamp())
        {
            sink.SetCoins(model.Coins);
            sink.SetWalletTimestamp(model.WalletSavedAt);
        }
        AfterWrite?.Invoke(3);

        var lives = sink.GetLives();
        if (model.LivesSavedAt >= lives.SavedAt)
        {
            sink.SetLives(new LivesState(model.LivesCount, lives.Max, model.LivesNewLifeAt, model.LivesInfiniteUntil, model.LivesSavedAt));
        }
        AfterWrite?.Invoke(4);

        // What the account owns only grows, as its processed keys do: a skin or no-ads bought here after the document
        // was built stays owned.
        SkinController.RestoreAllSkinStates(OwnedOnly(model.SkinOwnership));
        AfterWrite?.Invoke(5);

        account.NoAdsOwned |= model.NoAds;
        account.ProcessedTransactions = MergeKeys(account.ProcessedTransactions, model.ProcessedTransactions);
        account.ProcessedRedeems = MergeKeys(account.ProcessedRedeems, model.ProcessedRedeems);
        account.LastCloudSnapshotSavedAt = model.SavedAt;
        AfterWrite?.Invoke(6);

        // A gift claimed on any device of the account is claimed here: the later claim is kept.
        foreach (var id in SnapshotSource.MenuGiftIds())
        {
            if (model.FreeGiftClaims.TryGetValue(id, out var claimedAt) && claimedAt > TimerRewardsHolder.LastClaimUnixMs(id))
            {
                TimerRewardsHolder.SetLastClaimUnixMs(id, claimedAt);
            }
        }
        AfterWrite?.Invoke(7);
    }

    private static Dictionary<string, bool> OwnedOnly(Dictionary<string, bool> ownership)
    {
        var owned = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (id, unlocked) in ownership)
        {
            if (unlocked) owned[id] = true;
        }
        return owned;
    }

    /// <summary>
    /// The store's gift keeps its claim in the device's settings, which no save transaction covers: a later claim of
    /// the account is written there once the apply is committed.
    /// </summary>
    private static void KeepLaterStoreClaim(SnapshotModel model, string accountKey)
    {
        if (!model.FreeGiftClaims.TryGetValue(FreeGiftState.CLOUD_KEY, out var claimedAt) || claimedAt <= FreeGiftState.GetLastClaimUnixMs(accountKey)) return;
        if (!FreeGiftState.SetLastClaimUnixMs(accountKey, claimedAt))
        {
            HostDiagnostics.LogSanitized("warn", "free_gift_claim_restore_failed", HostFields.Of("result", "failed", "error_code", "SETTINGS_WRITE_FAILED"));
        }
    }

    /// <summary>The local keys, then each new, non-empty key of the snapshot in its order; nothing is ever removed.</summary>
    internal static List<string> MergeKeys(List<string>? local, List<string> incoming)
    {
        var merged = local == null ? new List<string>() : new List<string>(local);
        var seen = new HashSet<string>(merged, StringComparer.Ordinal);
        foreach (var key in incoming)
        {
            if (!string.IsNullOrEmpty(key) && seen.Add(key)) merged.Add(key);
        }
        return merged;
    }
}
