using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;

namespace NuvaroSDK.Host;

/// <summary>
/// Reads the local state a snapshot mirrors, and remembers the part of it that the grant scope does not put back
/// (level, high score, selected skins, the last cloud time stamp) so that a failed apply restores that too.
/// </summary>
internal static class SnapshotSource
{
    /// <summary>What an apply changes outside the grant scope, as it was before.</summary>
    internal readonly record struct Unscoped(int MaxLevel, int HighScore, int[] SelectedSkins, long LastCloudSnapshotSavedAt);

    public static SnapshotModel Capture()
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
        return model;
    }

    public static Unscoped CaptureUnscoped(AccountSave account)
    {
        var level = SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME);
        var score = SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME);
        var skins = SelectedSkinsSave()?.selectedSkins ?? Array.Empty<int>();
        return new Unscoped(level?.MaxReachedLevelIndex ?? 0, score?.HighScore ?? 0, (int[])skins.Clone(), account.LastCloudSnapshotSavedAt);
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
    }

    private static SkinControllerSave? SelectedSkinsSave() => SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME);
}
