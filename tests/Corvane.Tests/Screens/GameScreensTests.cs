/*
 * Plays through the ends of a game, from revive offer and game over to level completion and
 * replay, and checks the resulting coins, lives, cloud marks and pages. A test builds a PlayScene
 * for a mode and level index, sets coins, score or lives, and triggers the outcome through
 * LevelController or by scoring up to the target. It then advances the host until the page is up
 * and clicks its buttons. The game's controllers are static, so tests set their state after
 * building the scene and before the trigger. The layout checks compare world-space edges taken
 * from Edges and Corners.
 */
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
using Ludix.Scenes;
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
        // Expects a scene whose level is loaded and running. On return the offer is pending and
        // its timer has already used up part of its time, so tests compare Remaining with an
        // earlier reading and not with the full duration.
        LevelController.OnNoAvailableMoves();
        scene.Host.Advance(1.1f);
        Assert.True(PlayScene.Revive.IsPending);
        scene.Host.Advance(0.4f);
    }

    /// <summary>
    /// 300 is exactly the price, the lowest balance that can pay, and leaves 0. With 450 only the
    /// price may go, which leaves 150.
    /// </summary>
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
    public void TheReviveOffer_ShowsTheCoins_AndAPaidReviveCountsThemDownBeforeThePopupGoes()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        CurrencyController.Set(CurrencyType.Coins, 450);
        OpenRevive(scene);
        var coins = PlayScene.Revive.coinsPanel!;
        Assert.Equal(450, coins.ShownAmount);
        // Top to bottom, nothing overlaps: the title ribbon, the coins, the timer ring, the revive button.
        var panel = PlayScene.Revive.reviveButton!.Transform.Parent!;
        var stack = new[] { panel.Find("Ribbon")!, coins.Transform, PlayScene.Revive.timerRing!.Transform.Parent!, PlayScene.Revive.reviveButton!.Transform }
            .Select(t => Corners(t.GameObject.RectTransform!)).ToArray();
        // World y grows upwards, so each part's top must be at or below the bottom of the part
        // before it. The order of the array is thus the order expected on screen.
        for (var i = 1; i < stack.Length; i++) Assert.True(stack[i].Top <= stack[i - 1].Bottom, $"part {i} of the revive offer overlaps the one above it");

        scene.Click(PlayScene.Revive.reviveButton!);
        scene.Host.Advance(0.2f);

        Assert.True(PlayScene.Revive.IsPageDisplayed, "the popup went before the coins were seen going");
        // After 0.2 s the count is caught midway, strictly between 450 and 150. The play has
        // resumed by then, so the count-down must not hold the game up.
        Assert.InRange(coins.ShownAmount, 151, 449);
        Assert.True(LevelController.IsGameActive);
        scene.Host.Advance(1f);
        Assert.Equal(150, coins.ShownAmount);
        Assert.False(PlayScene.Revive.IsPageDisplayed);
    }

    [Fact]
    public void TheRevivePrice_SitsBesideItsCoin_InsideTheButton()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        OpenRevive(scene);
        var button = Edges(PlayScene.Revive.reviveButton!.GameObject.RectTransform!);
        var price = PlayScene.Revive.priceText!;
        // Edges gives world units, while PreferredWidth is in the rectangle's own units, so the
        // sum below scales it by world width over local width. For example, a box 200 units wide
        // that spans 100 in the world draws 80 units of text as 40.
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
        // Corners 0 and 2 are diagonal opposites, lower left and upper right, so these two are
        // enough for both edges of an unrotated rectangle.
        return (corners[0].X, corners[2].X);
    }

    [Fact]
    public void AReviveWithoutTheCoins_OpensTheStore_TheTimerWaitsWhileItIsOpen_AndThenRunsOnToAFailedGame()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        // One coin short is the closest balance that must be refused.
        CurrencyController.Set(CurrencyType.Coins, UIRevivePopup.REVIVE_PRICE - 1);
        OpenRevive(scene);

        scene.Click(PlayScene.Revive.reviveButton!);
        var store = UIController.GetPage<UIStore>()!;
        Assert.True(store.IsPageDisplayed);
        Assert.True(PlayScene.Revive.WaitingForStore);
        var before = PlayScene.Revive.Remaining;
        scene.Host.Advance(3f);
        // Exact equality is meant: the timer has to stand still while the store is open, not just
        // run slower.
        Assert.Equal(before, PlayScene.Revive.Remaining);

        scene.Click(store.closeButton!);
        Assert.True(scene.Host.RunUntil(() => !store.IsPageDisplayed, 1f));
        Assert.False(PlayScene.Revive.WaitingForStore);
        scene.Host.Advance(1f);
        // One second has passed since the store closed; asking for only 0.9 leaves room for the
        // length of a frame.
        Assert.True(PlayScene.Revive.Remaining < before - 0.9f, "the timer did not run on after the store closed");
        Assert.Equal(UIRevivePopup.REVIVE_PRICE - 1, CurrencyController.Get(CurrencyType.Coins));

        // The limit covers the whole revive time plus 5 s for the result page to open, so it holds
        // however much of the timer is left.
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, LevelController.REVIVE_DURATION + 5f));
        Assert.False(PlayScene.Revive.IsPending);
        Assert.False(LevelController.IsGameActive);
    }

    /// <summary>
    /// At 5 coins for each full hundred points, 250 pays 2 x 5 = 10 and the last 50 points earn
    /// nothing. 99 is one point short of the first payment.
    /// </summary>
    [Theory]
    [InlineData(250, 10)]
    [InlineData(99, 0)]
    public void TheClassicGameOver_PaysPerHundredPoints_CreditedWhenThePageOpens(int score, int reward)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        // A best score far above both rows keeps the high-score page from opening in place of the
        // plain game-over page.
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
        // The real balance is already 50 here. After 0.3 s the amount must be on its way, neither
        // still 0 nor already at the full 10.
        Assert.InRange(page.rewardText!.Shown, 1, reward - 1);
        scene.Host.Advance(3f);
        Assert.Equal(reward, page.rewardText.Shown);
        Assert.Equal(40 + reward, page.currencyPanel.ShownAmount);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// The rows sit on both sides of a strict comparison: 500 against a best of 500 is no new
    /// record, 501 is.
    /// </summary>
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
        // This holds even in the row where 501 beat 500, so code that runs once the page is open
        // can't learn from this flag that a record was set.
        Assert.False(Score.IsHighscoreReached);
    }

    /// <summary>
    /// The adventure reward of 10 is set on level 0 below. In classic mode 250 points pay 2 x 5 =
    /// 10, and 99 points pay nothing, so that row must add no reward mark.
    /// </summary>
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
            // Declared inside the try so that the scene is disposed before the finally block
            // removes the gate and deletes the queue's directory.
            using var scene = new PlayScene(new ActiveSession(mode, 0));
            CloudGate.Use(new CloudGateCore(new SdkCloudWritePort(), queue, static (_, _) => { }));
            scene.WaitForPopups();
            Score.Data!.scoreRequiredForReward = 100;
            LevelController.LevelDatabase!.infiniteLevelData!.completeReward = new CurrencyAmount(CurrencyType.Coins, 5);
            LevelController.LevelDatabase.levels[0].completeReward = new CurrencyAmount(CurrencyType.Coins, 10);
            CurrencyController.Set(CurrencyType.Coins, 40);
            if (mode == GameMode.Adventure)
            {
                // Reaching the target score is what wins the level, so this branch needs no call
                // to end the game, unlike the classic one.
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
            // The result page is not open yet and the reward not yet credited. A mark at this
            // point would announce coins that the balance does not hold.
            Assert.DoesNotContain(UIResultPage.REWARD_REASON, reasons);

            Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, 5f));
            scene.Host.RunFrames(2);
            Assert.Equal(40 + reward, CurrencyController.Get(CurrencyType.Coins));
            // Comparing the whole list also catches a second reward mark or a changed order.
            // Without a reward the queue must be just as it was.
            Assert.Equal(reward > 0 ? [.. marksOfTheGame, UIResultPage.REWARD_REASON] : marksOfTheGame, queue.Get(CloudGateCore.UnauthenticatedAccount));
            // Time for the page's reward animation to play, after which the balance must not have
            // been credited a second time.
            scene.Host.Advance(3f);
            Assert.Equal(40 + reward, CurrencyController.Get(CurrencyType.Coins));
        }
        finally
        {
            CloudGate.Use(null);
            // Queue writes may still be under way on the shared disk lane. They have to finish
            // before the directory is deleted, or they would run into a missing folder.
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
        // With a reward of 0 the final balance check would pass even if nothing were ever paid.
        Assert.True(reward > 0);
        Score.Add(((UIScoreRequirementsPanel)LevelController.WinCondition!).TargetScore);
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage is UIComplete, 3f));
        scene.Host.Advance(0.5f);

        scene.Click(PlayScene.ResultPage!.actionButton!);
        // The second press comes straight after the first, while the page is still there, and must
        // neither pay again nor skip a level: the index has to become 1.
        scene.Click(PlayScene.ResultPage!.actionButton!);
        Assert.True(scene.Host.RunUntil(() => ActiveSession.Current.LevelIndex == 1 && LevelController.IsLevelLoaded, 3f));
        scene.Host.Advance(2f);

        Assert.Equal(reward, CurrencyController.Get(CurrencyType.Coins));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void ReplayAfterAFailedLevel_LocksALife_AndWithNoneLeftOpensTheAddLivesPanel()
    {
        // Loading is put off so that the life is already locked when the level begins.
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
        // Replay locks a life but does not take it. The count was read once the failure page was
        // up, so it must be unchanged here.
        Assert.Equal(lives, LivesSystem.Lives);

        // Spend every life, then fail again: Replay asks for lives instead.
        scene.WaitForPopups();
        LevelController.OnGameFailed();
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage is UIGameOver, 5f));
        // Taken while the result page is already open, so that the Replay press finds a count of
        // 0. The level must then not restart and no life may be locked.
        LivesSystem.TakeLife(LivesSystem.Lives);
        scene.Host.Advance(0.5f);

        scene.Click(PlayScene.ResultPage!.actionButton!);
        scene.Host.Advance(0.5f);

        Assert.True(PlayScene.Page<UIAddLivesPanel>().IsPageDisplayed);
        Assert.False(LivesSystem.IsLocked);
        Assert.True(UIController.IsPausePopupOpened);
    }

    /// <summary>
    /// The lives line shows the count after the loss, so 5 becomes 4 and 2 becomes 1. The empty
    /// text of the won row is never compared, because only UIGameOver has its line checked.
    /// </summary>
    [Theory]
    [InlineData(false, 5, "You lost a life: 4 left")]
    [InlineData(false, 2, "You lost a life: 1 left")]
    [InlineData(true, 5, "")]
    public void AnAdventureResultPage_KeepsItsTextsAndButtonsInsideItsCard_AndOffersTheWayHome(bool won, int livesBefore, string livesLine)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Adventure, 0), load: false);
        // MENU leads to another scene, so the menu scene has to be in the build list for the last
        // step to arrive there.
        scene.Host.Engine.SetBuildList(new[] { Corvane.Game.Controllers.MenuScene.Definition(), Corvane.Game.Controllers.GameScene.Definition });
        // Takes the difference from the maximum, which leaves livesBefore when the lives start out
        // full. It has to come before the lock and the load, so that the level starts with this
        // count.
        LivesSystem.TakeLife(LivesSystem.MaxLivesCount - livesBefore);
        LivesSystem.LockLife();
        scene.Load();
        scene.WaitForPopups();
        if (won) Score.Add(((UIScoreRequirementsPanel)LevelController.WinCondition!).TargetScore);
        else LevelController.OnGameFailed();
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, 5f));
        scene.Host.Advance(1f);
        var page = PlayScene.ResultPage!;
        Assert.IsType(won ? typeof(UIComplete) : typeof(UIGameOver), page);

        var card = Corners(page.actionButton!.Transform.Parent!.GameObject.RectTransform!);
        foreach (var button in new[] { page.actionButton!, page.menuButton! })
        {
            var edges = Corners(button.GameObject.RectTransform!);
            Assert.True(edges.Left >= card.Left && edges.Right <= card.Right && edges.Bottom >= card.Bottom && edges.Top <= card.Top,
                $"{button.GameObject.Name} ({edges}) leaves the card ({card})");
        }
        // Hidden and empty texts are skipped, since nothing of them is drawn that could overflow.
        foreach (var text in page.GameObject.GetComponentsInChildren<Ludix.UI.Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Content.Length > 0))
        {
            var size = text.RectTransform.Rect.Size;
            // Both sizes are in the text's own units, so no scaling is needed here; the half unit
            // allows for rounding.
            Assert.True(text.Layout.ContentSize.X <= size.X + 0.5f, $"'{text.Content}' is {text.Layout.ContentSize.X:0} wide in a box of {size.X:0}");
        }
        // The title stays on the ribbon's flat middle, clear of its notched ends.
        var ribbon = Corners(page.titleText!.Transform.Parent!.GameObject.RectTransform!);
        var scale = (ribbon.Right - ribbon.Left) / page.titleText.Transform.Parent!.GameObject.RectTransform!.Rect.Size.X;
        // The title is taken as centred in its box, so its drawn width reaches half to each side
        // of the box's middle. For example, a ribbon 400 units wide that spans 200 in the world
        // has a scale of 0.5 and a notch of 24. A title 240 units wide is then drawn 120 wide,
        // from 40 to 160, inside the allowed 24 to 176.
        var title = Corners(page.titleText.RectTransform);
        var drawn = page.titleText.Layout.ContentSize.X * scale;
        // The ribbon art keeps its notched ends in a slice 48 units wide at each side.
        var notch = 48f * scale;
        Assert.True((title.Left + title.Right) / 2f - drawn / 2f >= ribbon.Left + notch && (title.Left + title.Right) / 2f + drawn / 2f <= ribbon.Right - notch,
            $"'{page.titleText.Content}' runs onto the ribbon's ends");
        if (page is UIGameOver failed) Assert.Equal(livesLine, failed.livesText!.Content);

        scene.Click(page.menuButton!);
        Assert.True(scene.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameConsts.SCENE_MENU, 3f), "MENU did not lead home");
    }

    /// <summary>A rectangle's edges in world units.</summary>
    private static (float Left, float Right, float Bottom, float Top) Corners(Ludix.UI.RectTransform rect)
    {
        // Four corners are required by the call, though only the diagonal pair is used. Y grows
        // upwards, so corner 0 gives the bottom and corner 2 the top.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X, corners[0].Y, corners[2].Y);
    }
}
