using Corvane.Game;
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.Lives;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Currency;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Tests.Content;
using Corvane.Tests.Progress;
using Corvane.Tests.Save;
using Ludix.Hosting;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

/// <summary>
/// A signed-in player over a real save file: level 5, high score 900, 120 coins, the default skin, one processed
/// purchase and a last cloud time; the file is written before the test starts. With skins, the shipped content is
/// loaded as the start loads it (its board skins, and the menu's gift on a timer).
/// </summary>
internal sealed class SnapshotRig : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ProgressFixture fixture = new();

    public SnapshotRig(bool withSkins = true)
    {
        this.withSkins = withSkins;
        if (withSkins) SkinScene.Create(GameInitModule.Load(ContentTests.RepositoryContent()));
        Level.MaxReachedLevelIndex = 5;
        Score.HighScore = 900;
        CurrencyController.Set(CurrencyType.Coins, 120);
        Account.ProcessedTransactions = ["tx-local"];
        Account.LastCloudSnapshotSavedAt = 111;
        _ = SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME);
        Assert.True(SaveController.Save(forceSave: true));
    }

    /// <summary>The shipped content's gift on the menu's timer.</summary>
    public const string MENU_GIFT = "menu_free_gift";

    public bool SignedIn { get; set; } = true;

    public string UserId { get; set; } = "player-1";

    public ProgressFixture Fixture => fixture;

    public LevelSave Level => SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!;

    public Score.Save Score => SaveController.GetSaveObject<Score.Save>(Corvane.Game.LevelSystem.Scoring.Score.SAVE_NAME)!;

    public AccountSave Account => HostAccountData.Get()!;

    public static long NowMs => new DateTimeOffset(ProgressFixture.Start).ToUnixTimeMilliseconds();

    public HostSnapshotProvider Provider() =>
        new(NuvaroSDK.Host.HostSettings.SessionGeneration, () => SignedIn, () => SignedIn ? UserId : string.Empty, static () => new HostSaveCommitter());

    private readonly bool withSkins;

    /// <summary>The save file as a forced write of the current state leaves it.</summary>
    public byte[] WrittenSave()
    {
        Assert.True(SaveController.Save(forceSave: true));
        return SaveFile();
    }

    public byte[] SaveFile() => File.ReadAllBytes(fixture.Folder.SavePath);

    /// <summary>
    /// Asserts that nothing was written since <paramref name="file"/>, and that the state now in memory, written and
    /// read again by a new start, is <paramref name="state"/>.
    /// </summary>
    public void AssertUnchanged(byte[] file, string state)
    {
        SaveFolder.ResetStoreIo();
        Assert.Equal(file, SaveFile());
        Assert.DoesNotContain(fixture.Folder.FileNames(), static name => name.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Equal(state, State());
        Restart();
        Assert.Equal(state, State());
    }

    /// <summary>Writes the save and starts again from the file, skins included.</summary>
    public void Restart(bool save = true)
    {
        fixture.Restart(save: save);
        if (withSkins) SkinScene.Create(GameInitModule.Load(ContentTests.RepositoryContent()));
    }

    /// <summary>Everything an apply may change, in one comparable text.</summary>
    public string State()
    {
        var lives = LivesSystem.CaptureState();
        var selection = SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME)!.selectedSkins;
        var skins = string.Join(",", SkinController.CaptureAllSkinStates().Select(static pair => pair.Key + "=" + pair.Value));
        return string.Join("|", Level.MaxReachedLevelIndex, Score.HighScore, CurrencyController.Get(CurrencyType.Coins),
            CurrencyController.GetWalletTimestamp(), lives, string.Join(",", selection), skins, Account.NoAdsOwned,
            string.Join(",", Account.ProcessedTransactions!), string.Join(",", Account.ProcessedRedeems!), Account.LastCloudSnapshotSavedAt,
            TimerRewardsHolder.LastClaimUnixMs(MENU_GIFT));
    }

    public void Dispose()
    {
        fixture.Dispose();
        host.Dispose();
    }
}
