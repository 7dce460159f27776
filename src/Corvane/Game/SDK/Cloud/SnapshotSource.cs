using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;

namespace NuvaroSDK.Host;

/// <summary>
/// Reads the local state a snapshot mirrors, and remembers the part of it that the grant scope does not put back
/// (level, high score, selected skins, the last cloud time stamp, the menu's gift claims) so that a failed apply
/// restores that too. The free gifts' claims are the menu's timer gifts, each under its save id, and the store's gift
/// of the account.
/// </summary>
internal static class SnapshotSource
{
    /// <summary>What an apply changes outside the grant scope, as it was before.</summary>
    internal readonly record struct Unscoped(int MaxLevel, int HighScore, int[] SelectedSkins, long LastCloudSnapshotSavedAt, Dictionary<string, long> MenuGiftSaves);

    /// <summary>The save ids of the menu's gifts on a timer, from the loaded content.</summary>
    public static IEnumerable<string> MenuGiftIds()
    {
        var rewards = GameContent.Current?.Rewards;
        if (rewards == null) yield break;
        foreach (var offer in rewards.OffersOf(RewardContent.OfferKind.Timer)) yield return offer.Id;
    }

    /// <summary>Every free gift's last claim known on this device for the account; gifts never claimed are left out.</summary>
    public static Dictionary<string, long> CaptureClaims(string accountKey)
    {
        var claims = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var id in MenuGiftIds())
        {
            var at = TimerRewardsHolder.LastClaimUnixMs(id);
            if (at > 0) claims[id] = at;
        }
        var store = FreeGiftState.GetLastClaimUnixMs(accountKey);
        if (store > 0) claims[FreeGiftState.CLOUD_KEY] = store;
        return claims;
    }

    public static SnapshotModel Capture(string accountKey)
    {
        var account = HostAccountData.Get() ?? throw new InvalidOperationException("snapshot build rejected: save is not loaded");
        var sink = new HostRewardSink();
        var lives = sink.GetLives();
        var model = SnapshotModel.CreateEmpty();
        model.MaxLevel = SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)?.MaxReachedLevelIndex ?? 0;
        model.HighScore = SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)?.HighScore ?? 0;
        model.SelectedSkins = new List<int>(SelectedSkinsSave()?.selectedSkins ?? Array.Empty<int>());
        model.Coins = sink.GetCoins();
        model.WalletSavedAt = sink.GetWalletTimestamp();
        model.LivesCount = lives.Count;
        model.LivesNewLifeAt = lives.NewLifeAt;
        model.LivesInfiniteUntil = lives.InfiniteUntil;
        model.LivesSavedAt = lives.SavedAt;
        model.NoAds = account.NoAdsOwned;
        model.SkinOwnership = new Dictionary<string, bool>(SkinController.CaptureAllSkinStates(), StringComparer.Ordinal);
        model.ProcessedTransactions = new List<string>(account.ProcessedTransactions ?? new List<string>());
        model.ProcessedRedeems = new List<string>(account.ProcessedRedeems ?? new List<string>());
        model.SavedAt = account.LastCloudSnapshotSavedAt;
        model.FreeGiftClaims = CaptureClaims(accountKey);
        return model;
    }

    public static Unscoped CaptureUnscoped(AccountSave account)
    {
        var level = SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME);
        var score = SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME);
        var skins = SelectedSkinsSave()?.selectedSkins ?? Array.Empty<int>();
        var gifts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var id in MenuGiftIds()) gifts[id] = MenuGiftSave(id)?.Value ?? 0;
        return new Unscoped(level?.MaxReachedLevelIndex ?? 0, score?.HighScore ?? 0, (int[])skins.Clone(), account.LastCloudSnapshotSavedAt, gifts);
    }

    public static void RestoreUnscoped(Unscoped before, AccountSave account)
    {
        var level = SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME);
        if (level != null) level.MaxReachedLevelIndex = before.MaxLevel;
        var score = SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME);
        if (score != null) score.HighScore = before.HighScore;
        // The controller's selection first, then the saved list exactly as it was.
        SkinController.ApplySelectedSkins(before.SelectedSkins);
        var selection = SelectedSkinsSave();
        if (selection != null) selection.selectedSkins = (int[])before.SelectedSkins.Clone();
        account.LastCloudSnapshotSavedAt = before.LastCloudSnapshotSavedAt;
        foreach (var (id, value) in before.MenuGiftSaves)
        {
            if (MenuGiftSave(id) is { } gift) gift.Value = value;
        }
    }

    private static SimpleLongSave? MenuGiftSave(string id) => SaveController.GetSaveObject<SimpleLongSave>(TimerRewardsHolder.SAVE_PREFIX + id);

    private static SkinControllerSave? SelectedSkinsSave() => SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME);
}
