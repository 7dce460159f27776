using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Tests.Play;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Tests.Screens;

/// <summary>The game scene's pages driven through the real play controller and the pointer.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameScreensTests
{
    /// <summary>Answers the no-moves event as the dock would, then waits out the one-second countdown.</summary>
    private static void OpenRevive(PlayScene scene)
    {
        LevelController.OnNoAvailableMoves();
        scene.Host.Advance(1.1f);
        Assert.True(PlayScene.Revive.IsPending);
        scene.Host.Advance(0.4f);
    }

    [Theory]
    [InlineData(300, 0)]
    [InlineData(450, 150)]
    public void AReviveWithTheCoins_SpendsExactly300_AndThePlayGoesOn(int coins, int left)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        CurrencyController.Set(CurrencyType.Coins, coins);
        OpenRevive(scene);

        scene.Click(PlayScene.Revive.reviveButton!);

        Assert.Equal(left, CurrencyController.Get(CurrencyType.Coins));
        Assert.False(PlayScene.Revive.IsPending);
        Assert.True(LevelController.IsGameActive);
        Assert.False(LevelController.NoMoreMoves);
        Assert.Null(PlayScene.ResultPage);
    }

    [Fact]
    public void TheRevivePrice_SitsBesideItsCoin_InsideTheButton()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        OpenRevive(scene);
        var button = Edges(PlayScene.Revive.reviveButton!.GameObject.RectTransform!);
        var price = PlayScene.Revive.priceText!;
        var text = Edges(price.RectTransform);
        var coin = Edges(PlayScene.Revive.reviveButton!.Transform.Find("Coin")!.GameObject.RectTransform!);
        // The price is drawn from its rectangle's left edge, as wide as its text.
        var textRight = text.Left + price.PreferredWidth * (text.Right - text.Left) / price.RectTransform.Rect.Size.X;
        Assert.True(coin.Right <= text.Left, $"the coin (right edge {coin.Right}) covers the price (from {text.Left})");
        Assert.True(coin.Left >= button.Left && textRight <= button.Right, "the coin and price leave the button");
    }

    /// <summary>A rectangle's left and right edges in world units.</summary>
    private static (float Left, float Right) Edges(Ludix.UI.RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X);
    }

    [Fact]
    public void AReviveWithoutTheCoins_OpensTheStore_TheTimerWaitsWhileItIsOpen_AndThenRunsOnToAFailedGame()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        CurrencyController.Set(CurrencyType.Coins, UIRevivePopup.REVIVE_PRICE - 1);
        OpenRevive(scene);

        scene.Click(PlayScene.Revive.reviveButton!);
        var store = UIController.GetPage<UIStore>()!;
        Assert.True(store.IsPageDisplayed);
        Assert.True(PlayScene.Revive.WaitingForStore);
        var before = PlayScene.Revive.Remaining;
        scene.Host.Advance(3f);
        Assert.Equal(before, PlayScene.Revive.Remaining);

        scene.Click(store.closeButton!);
        Assert.True(scene.Host.RunUntil(() => !store.IsPageDisplayed, 1f));
        Assert.False(PlayScene.Revive.WaitingForStore);
        scene.Host.Advance(1f);
        Assert.True(PlayScene.Revive.Remaining < before - 0.9f, "the timer did not run on after the store closed");
        Assert.Equal(UIRevivePopup.REVIVE_PRICE - 1, CurrencyController.Get(CurrencyType.Coins));

        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, LevelController.REVIVE_DURATION + 5f));
        Assert.False(PlayScene.Revive.IsPending);
        Assert.False(LevelController.IsGameActive);
    }

    [Theory]
    [InlineData(250, 10)]
    [InlineData(99, 0)]
    public void TheClassicGameOver_PaysPerHundredPoints_CreditedWhenThePageOpens(int score, int reward)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!.HighScore = 10000;
        Score.Data!.scoreRequiredForReward = 100;
        LevelController.LevelDatabase!.infiniteLevelData!.completeReward = new CurrencyAmount(CurrencyType.Coins, 5);
        CurrencyController.Set(CurrencyType.Coins, 40);
        Score.Add(score);

        LevelController.OnGameFailed();
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, 5f));

        var page = Assert.IsType<UIScoreGameOver>(PlayScene.ResultPage);
        Assert.Equal(UIScoreGameOver.OOPS_TITLE, page.titleText!.Content);
        Assert.Equal(40 + reward, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(reward > 0, page.rewardBox!.GameObject.ActiveSelf);
        if (reward == 0) return;
        // The counter holds the new coins back until they land, and the amount counts up from 0.
        Assert.Equal(40, page.currencyPanel!.ShownAmount);
        scene.Host.Advance(0.3f);
        Assert.InRange(page.rewardText!.Shown, 1, reward - 1);
        scene.Host.Advance(3f);
        Assert.Equal(reward, page.rewardText.Shown);
        Assert.Equal(40 + reward, page.currencyPanel.ShownAmount);
        Assert.Empty(scene.Errors);
    }

    [Theory]
    [InlineData(500, 500, typeof(UIScoreGameOver), UIScoreGameOver.IMPRESSIVE_TITLE)]
    [InlineData(500, 501, typeof(UIHighscoreGameOver), UIHighscoreGameOver.TITLE)]
    public void AScoreThatTiesTheBestIsImpressive_AndOneAboveItOpensTheHighScorePage(int best, int score, Type pageType, string title)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!.HighScore = best;
        Score.Add(score);

        LevelController.OnGameFailed();
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, 5f));

        Assert.IsType(pageType, PlayScene.ResultPage);
        Assert.Equal(title, PlayScene.ResultPage!.titleText!.Content);
        Assert.False(Score.IsHighscoreReached);
    }

    [Theory]
    [InlineData(GameMode.Adventure, 0, 10)]
    [InlineData(GameMode.Classic, 250, 10)]
    [InlineData(GameMode.Classic, 99, 0)]
    public void ACreditedReward_IsMarkedForTheCloudOnceItLands_AfterTheLevelsOwnMarks(GameMode mode, int classicScore, int reward)
    {
        var queueFile = Path.Combine(Directory.CreateTempSubdirectory("corvane-marks-").FullName, "cloud_queue.json");
        var queue = new HostDurableQueue(queueFile);
        try
        {
            using var scene = new PlayScene(new ActiveSession(mode, 0));
            CloudGate.Use(new CloudGateCore(new SdkCloudWritePort(), queue, static (_, _) => { }));
            scene.WaitForPopups();
            Score.Data!.scoreRequiredForReward = 100;
            LevelController.LevelDatabase!.infiniteLevelData!.completeReward = new CurrencyAmount(CurrencyType.Coins, 5);
            LevelController.LevelDatabase.levels[0].completeReward = new CurrencyAmount(CurrencyType.Coins, 10);
            CurrencyController.Set(CurrencyType.Coins, 40);
            if (mode == GameMode.Adventure)
            {
                Score.Add(((UIScoreRequirementsPanel)LevelController.WinCondition!).TargetScore);
            }
            else
            {
                Score.Add(classicScore);
                LevelController.OnGameFailed();
            }
            scene.Host.RunFrames(2);
            // One frame's marks are one queue entry, such as "level_complete,high_score".
            var marksOfTheGame = queue.Get(CloudGateCore.UnauthenticatedAccount).ToList();
            var reasons = marksOfTheGame.SelectMany(static m => m.Split(',')).ToList();
            Assert.Contains(mode == GameMode.Adventure ? LevelController.LEVEL_COMPLETE_REASON : Score.HIGH_SCORE_REASON, reasons);
            Assert.DoesNotContain(UIResultPage.REWARD_REASON, reasons);

            Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, 5f));
            scene.Host.RunFrames(2);
            Assert.Equal(40 + reward, CurrencyController.Get(CurrencyType.Coins));
            Assert.Equal(reward > 0 ? [.. marksOfTheGame, UIResultPage.REWARD_REASON] : marksOfTheGame, queue.Get(CloudGateCore.UnauthenticatedAccount));
            scene.Host.Advance(3f);
            Assert.Equal(40 + reward, CurrencyController.Get(CurrencyType.Coins));
        }
        finally
        {
            CloudGate.Use(null);
            Ludix.Storage.DiskLane.Shared.WaitIdle();
            Directory.Delete(Path.GetDirectoryName(queueFile)!, recursive: true);
        }
    }

    [Fact]
    public void CompletingALevel_PaysItsRewardOnce_EvenWhenNextIsPressedAtOnce()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Adventure, 0));
        scene.WaitForPopups();
        CurrencyController.Set(CurrencyType.Coins, 0);
        var reward = LevelController.LoadedLevel!.completeReward.amount;
        Assert.True(reward > 0);
        Score.Add(((UIScoreRequirementsPanel)LevelController.WinCondition!).TargetScore);
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage is UIComplete, 3f));
        scene.Host.Advance(0.5f);

        scene.Click(PlayScene.ResultPage!.actionButton!);
        scene.Click(PlayScene.ResultPage!.actionButton!);
        Assert.True(scene.Host.RunUntil(() => ActiveSession.Current.LevelIndex == 1 && LevelController.IsLevelLoaded, 3f));
        scene.Host.Advance(2f);

        Assert.Equal(reward, CurrencyController.Get(CurrencyType.Coins));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void ReplayAfterAFailedLevel_LocksALife_AndWithNoneLeftOpensTheAddLivesPanel()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Adventure, 0), load: false);
        LivesSystem.LockLife();
        scene.Load();
        scene.WaitForPopups();
        LevelController.OnGameFailed();
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage is UIGameOver, 5f));
        var lives = LivesSystem.Lives;
        scene.Host.Advance(0.5f);

        scene.Click(PlayScene.ResultPage!.actionButton!);
        Assert.True(scene.Host.RunUntil(() => LevelController.IsLevelLoaded && PlayScene.ResultPage == null, 3f));
        Assert.True(LivesSystem.IsLocked);
        Assert.Equal(lives, LivesSystem.Lives);

        // Spend every life, then fail again: Replay asks for lives instead.
        scene.WaitForPopups();
        LevelController.OnGameFailed();
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage is UIGameOver, 5f));
        LivesSystem.TakeLife(LivesSystem.Lives);
        scene.Host.Advance(0.5f);

        scene.Click(PlayScene.ResultPage!.actionButton!);
        scene.Host.Advance(0.5f);

        Assert.True(PlayScene.Page<UIAddLivesPanel>().IsPageDisplayed);
        Assert.False(LivesSystem.IsLocked);
        Assert.True(UIController.IsPausePopupOpened);
    }
}
