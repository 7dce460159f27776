/*
 * Checks how a level starts, runs out of moves, is revived, lost or won, and what the endings do
 * to lives, coins, saved progress and pages. Each test builds its own PlayScene and advances the
 * host's clock to just before or after a timed step. RunOutOfMoves is the shared way into the
 * losing path: its drop starts the no-moves countdown, and about a second later the revive offer
 * follows. Tests that must set a life or a save value first, or catch the start animation, build
 * the scene with load set to false and load it themselves.
 */
using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Lives;
using Corvane.Game.Replays;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Ludix.Scenes;
using NuvaroSDK.Host;

namespace Corvane.Tests.Play;

[Collection(EngineCollection.Name)]
public sealed class PlayFlowTests
{
    /// <summary>
    /// Slot order matters: RunOutOfMoves drops slot 0, so the single comes first and the two
    /// squares stay behind in slots 1 and 2.
    /// </summary>
    private static readonly LevelFigure[] singleAndTwoSquares =
    {
        PlayScene.Figure("X"), PlayScene.Figure("XXX", "XXX", "XXX"), PlayScene.Figure("XXX", "XXX", "XXX"),
    };

    /// <summary>
    /// Every cell filled except where (x + 3y) % 4 == 0: two holes per row and per column, so a single placed into a
    /// hole clears nothing, and every 3 x 3 window holds a hole, so no square fits.
    /// </summary>
    private static void FillSparseHoles()
    {
        // The holes in row 0 are at x 0 and 4, in row 1 at 1 and 5, one step right per row. They
        // are skipped, not emptied, so a board with blocks in those cells has to be reset first.
        var board = PlayScene.Board;
        for (var y = 0; y < board.Height; y++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                if ((x + 3 * y) % 4 != 0) board.LevelMatrix[x, y].PlaceElement(LevelController.GetElementSprite(ElementSpriteType.Green), null);
            }
        }
    }

    /// <summary>Places the single into the hole at (0, 0), after which neither square fits: the no-moves countdown starts.</summary>
    internal static void RunOutOfMoves(PlayScene scene)
    {
        FillSparseHoles();
        PlayScene.Deal(singleAndTwoSquares);
        // The drop takes one of 16 holes, and the 15 left are single cells. The method returns
        // with the countdown only a few frames old, so callers time their waits from here.
        scene.DragAndDrop(0, 0, 0);
        Assert.True(LevelController.NoMoreMoves);
        Assert.NotNull(LevelController.LevelFailTweenCase);
    }

    [Fact]
    public void APressDuringTheClassicStartAnimation_PicksNothing()
    {
        // PlayScene.Load would wait out the start animation, so the scene is loaded by hand and
        // stopped 0.6 s in, while it still plays.
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), load: false);
        SceneManager.LoadScene(GameConsts.SCENE_GAME);
        scene.Host.Advance(0.6f);
        Assert.True(LevelController.IsAnimationPlaying);

        scene.Press(0);
        Assert.False(PlayScene.Floating.IsSelected);
        scene.Release();

        Assert.True(scene.Host.RunUntil(() => !LevelController.IsAnimationPlaying, 5f));
        scene.Press(0);
        Assert.True(PlayScene.Floating.IsSelected);
    }

    [Fact]
    public void LoadingALevelOverARunningStartAnimation_LeavesTheDockPressable()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), load: false);
        SceneManager.LoadScene(GameConsts.SCENE_GAME);
        scene.Host.Advance(0.6f);
        Assert.True(LevelController.IsAnimationPlaying);

        // An adventure level plays no start animation: the stopped one must not keep the dock locked.
        LevelController.LoadLevel(LevelController.LevelDatabase!.GetLevel(0));
        // No frame runs between the load and this check, so LoadLevel itself has to clear the
        // flag; an animation running out later would not do.
        Assert.False(LevelController.IsAnimationPlaying);
        scene.WaitForPopups();
        scene.Press(0);
        Assert.True(PlayScene.Floating.IsSelected);
    }

    [Fact]
    public void APickDuringTheNoMovesCountdownPausesIt_AndTheDropRestartsTheFullSecond()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        RunOutOfMoves(scene);
        scene.Host.Advance(0.5f);

        // Slot 1 holds a square that fits nowhere, yet the pointer can lift it. The 2 s that
        // follow would outlast the countdown if holding the figure did not pause it.
        scene.Press(1);
        Assert.True(PlayScene.Floating.IsSelected);
        scene.Host.Advance(2f);
        Assert.False(PlayScene.Revive.IsPending);

        scene.Host.ReleasePointer();
        // A countdown that merely went on would have about half a second left and end within these
        // 0.85 s. A restarted one ends between 0.85 s and 1.1 s after the drop.
        scene.Host.Advance(0.85f);
        Assert.False(PlayScene.Revive.IsPending);
        Assert.True(LevelController.IsGameActive);
        Assert.True(PlayScene.Dock.Elements[1].IsActive);

        scene.Host.Advance(0.25f);
        Assert.True(PlayScene.Revive.IsPending);
        Assert.False(LevelController.IsGameActive);
    }

    [Fact]
    public void ARevive_WhoseFiguresDoNotFit_FiresTheNoMovesEventAgainAtOnce()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        // Five coins over the price make the charge visible: exactly 5 must be left, even though
        // the revive cannot help.
        CurrencyController.Set(CurrencyType.Coins, UIRevivePopup.REVIVE_PRICE + 5);
        RunOutOfMoves(scene);
        scene.Host.Advance(1.1f);
        Assert.True(PlayScene.Revive.IsPending);
        // Nothing can fit any more: the revive deal cannot help.
        PlayScene.Fill("XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX");

        PressRevive(scene);

        Assert.Equal(5, CurrencyController.Get(CurrencyType.Coins));
        Assert.False(PlayScene.Revive.IsPending);
        Assert.True(LevelController.IsGameActive);
        // The new figures are judged within the few frames of the click, so the game is active
        // again and already counting down to a second offer.
        Assert.True(LevelController.NoMoreMoves);
        Assert.NotNull(LevelController.LevelFailTweenCase);
        scene.Host.Advance(1.1f);
        Assert.True(PlayScene.Revive.IsPending);
    }

    /// <summary>
    /// The cases are no coins at all and one coin short of the price, the highest balance that must
    /// still be refused.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(UIRevivePopup.REVIVE_PRICE - 1)]
    public void ARevive_WithoutTheCoins_IsRefused_OffersTheStore_AndKeepsTheOfferOpen(int coins)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        // With 0 the balance stays as the clean save starts it, and the check after the click
        // expects that to be 0 coins.
        if (coins > 0) CurrencyController.Set(CurrencyType.Coins, coins);
        RunOutOfMoves(scene);
        scene.Host.Advance(1.1f);

        PressRevive(scene);

        Assert.Equal(coins, CurrencyController.Get(CurrencyType.Coins));
        Assert.True(PlayScene.Revive.IsPending);
        Assert.False(LevelController.IsGameActive);
        Assert.True(UIController.GetPage<UIStore>()!.IsPageDisplayed);
        Assert.True(PlayScene.Revive.WaitingForStore);
        Assert.DoesNotContain(scene.Errors, e => e.StartsWith("[Currency]", StringComparison.Ordinal));
    }

    private static void PressRevive(PlayScene scene)
    {
        scene.Click(PlayScene.Revive.reviveButton!);
    }

    [Fact]
    public void DecliningTheReviveInClassic_EndsOnAScorePage_AndLeavesTheLivesAlone()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        RunOutOfMoves(scene);
        scene.Host.Advance(1.1f);

        scene.Click(PlayScene.Revive.closeButton!);
        // The result page comes only after the lose animation, so this wait has to precede the
        // type check.
        Assert.True(scene.Host.RunUntil(() => !LevelController.IsAnimationPlaying, 5f));

        Assert.IsType<UIHighscoreGameOver>(PlayScene.ResultPage);
        Assert.Equal(UIHighscoreGameOver.TITLE, PlayScene.ResultPage!.titleText!.Content);
        Assert.False(Score.IsHighscoreReached);
        Assert.Equal(LivesData.DEFAULT_MAX_LIVES_COUNT, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);

        // Play starts a fresh classic game (once the page has grown in).
        scene.Host.Advance(0.6f);
        scene.Click(PlayScene.ResultPage!.actionButton!);
        Assert.True(scene.Host.RunUntil(() => LevelController.IsGameActive && Score.Value == 0 && PlayScene.ResultPage == null, 3f));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void TheRevivePromptTimesOut_AndAFailedAdventureLevelShowsItsPageAfterTheLoseAnimation_SpendingTheHeldLife()
    {
        LivesSystem.ResetForColdStart();
        using var scene = new PlayScene(new ActiveSession(GameMode.Adventure, 0), load: false);
        // The life is locked before the level loads, so that the loss has a held life to spend.
        LivesSystem.LockLife();
        scene.Load();
        scene.WaitForPopups();
        RunOutOfMoves(scene);

        // The countdown with a small margin, the whole offer and 0.2 s more end inside the lose
        // animation: the offer is gone, but neither the page nor the loss of the life has come
        // yet.
        scene.Host.Advance(1.1f + LevelController.REVIVE_DURATION + 0.2f);

        Assert.False(PlayScene.Revive.IsPending);
        Assert.True(LevelController.IsAnimationPlaying);
        Assert.Null(PlayScene.ResultPage);
        Assert.Equal(LivesData.DEFAULT_MAX_LIVES_COUNT, LivesSystem.Lives);
        Assert.True(scene.Host.RunUntil(() => !LevelController.IsAnimationPlaying, 5f));
        Assert.IsType<UIGameOver>(PlayScene.ResultPage);
        Assert.Equal(LivesData.DEFAULT_MAX_LIVES_COUNT - 1, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);
    }

    [Fact]
    public void ThePlacementThatCollectsTheLastPiece_CompletesTheLevelEvenWhenNothingFitsAfterwards()
    {
        // Level 3 asks for three stars.
        using var scene = new PlayScene(new ActiveSession(GameMode.Adventure, 2), load: false);
        LivesSystem.LockLife();
        scene.Load();
        scene.WaitForPopups();
        var board = PlayScene.Board;
        foreach (var cell in board.LevelMatrix) cell.Reset();
        FillSparseHoles();
        // Row 0 misses only (0, 0) and carries the last star still needed.
        for (var x = 1; x < board.Width; x++)
        {
            // Most of these cells hold a block from the sparse fill, so each is reset before it
            // gets its new content. The star sits at x = 5.
            board.LevelMatrix[x, 0].Reset();
            board.LevelMatrix[x, 0].PlaceElement(null, x == 5 ? new CollectableSpecialBlockBehavior(LevelController.LevelDatabase!.GetCollectable("star")!) : null);
        }
        Collectables.Add("star", 2);
        // Amount is what is still to be collected: 3 asked, 2 credited, 1 left for the row.
        Assert.Equal(1, Collectables.CollectedDatas[0].Amount);
        PlayScene.Deal(singleAndTwoSquares);

        scene.DragAndDrop(0, 0, 0);

        // One drop both collects the last star and leaves squares that fit nowhere. Winning has to
        // take precedence, so no fail countdown may start.
        Assert.True(Collectables.IsAllCollected());
        Assert.False(LevelController.IsGameActive);
        Assert.False(LevelController.NoMoreMoves);
        scene.Host.Advance(1.5f);
        Assert.False(PlayScene.Revive.IsPending);
        Assert.IsType<UIComplete>(PlayScene.ResultPage);
        Assert.False(LivesSystem.IsLocked);
        Assert.Equal(LivesData.DEFAULT_MAX_LIVES_COUNT, LivesSystem.Lives);
        Assert.Equal(LevelDockElementBehavior.DISABLE_COLOR, PlayScene.Dock.Elements[1].FigureVisuals.Elements[0].spriteRenderer!.Color);
        // The star flies to its counter, which counts down when it lands (the other two were credited without a flight).
        Assert.Equal(2, PlayScene.Game.TargetCollectablesPanel!.FindCollectableRequirementElement("star")!.StoredAmount);
    }

    [Fact]
    public void WhenTheDocksLastFigureCollectsTheLastPiece_TheLevelEndsWithoutANewSet()
    {
        // Level 3 asks for three stars; two are credited, the third lies in row 0, which misses only (0, 0).
        using var scene = new PlayScene(new ActiveSession(GameMode.Adventure, 2), load: false);
        scene.Load();
        scene.WaitForPopups();
        var board = PlayScene.Board;
        foreach (var cell in board.LevelMatrix) cell.Reset();
        for (var x = 1; x < board.Width; x++)
        {
            board.LevelMatrix[x, 0].PlaceElement(null, x == 5 ? new CollectableSpecialBlockBehavior(LevelController.LevelDatabase!.GetCollectable("star")!) : null);
        }
        Collectables.Add("star", 2);
        var square = PlayScene.Figure("XX", "XX");
        var other = PlayScene.Figure("XX", "XX");
        PlayScene.Deal(square, other, PlayScene.Figure("X"));
        // The 2 by 2 squares land in rows 3 and 4, at x 2 to 3 and 5 to 6, so they complete no
        // line and leave the single as the dock's last figure.
        scene.DragAndDrop(0, 2, 3);
        scene.DragAndDrop(1, 5, 3);
        Assert.True(LevelController.IsGameActive);

        scene.DragAndDrop(2, 0, 0);

        Assert.True(Collectables.IsAllCollected());
        Assert.False(LevelController.IsGameActive);
        // The slots still refer to the figures already played, which shows that no new set was
        // dealt over them.
        Assert.Same(square, PlayScene.Dock.Elements[0].Figure);
        Assert.Same(other, PlayScene.Dock.Elements[1].Figure);
        Assert.True(LevelController.Round.Hand.IsEmpty);
        // The game ended at the star, in the middle of the clear: its record ends on the board as it stood then (the
        // cells from the star on still full) and on the combo before the placement itself counted.
        var end = GameRecorder.LastEnded!.End;
        // Row 0 clears from the left: x 0 to 4 are already empty in the record, while the star's
        // cell at 5 and the two after it are full.
        Assert.Equal(new[] { false, false, false, false, false, true, true, true }, Enumerable.Range(0, 8).Select(x => end.cells[x] != 0));
        Assert.Equal(LevelController.Round.Combo.ResetCounter + 1, end.resetCounter);
        Assert.Equal(1, end.comboCounter);
    }

    /// <summary>
    /// Level 5 has index 4, so completing it makes index 5 reached: 2 rises to 5 and is marked for
    /// the cloud, while 7 is already beyond and stays unmarked.
    /// </summary>
    [Theory]
    [InlineData(7, 7, false)]
    [InlineData(2, 5, true)]
    public void CompletingLevel5_RaisesTheReachedLevelOnlyWhenItWasLower(int reachedBefore, int reachedAfter, bool markedForTheCloud)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Adventure, 4), load: false);
        SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex = reachedBefore;
        scene.Load();
        scene.WaitForPopups();
        var target = ((UIScoreRequirementsPanel)LevelController.WinCondition!).TargetScore;

        // Adding the whole target at once meets the win condition without a placement; the cast
        // above holds only for a level won by score.
        Score.Add(target);

        Assert.False(LevelController.IsGameActive);
        Assert.Equal(reachedAfter, LevelController.LevelSave!.MaxReachedLevelIndex);
        Assert.Equal(markedForTheCloud, HostCloudMarks.Pending.Contains(LevelController.LEVEL_COMPLETE_REASON));
        // The page follows the win after a delay: still absent at 0.75 s, shown by 0.85 s.
        scene.Host.Advance(0.75f);
        Assert.Null(PlayScene.ResultPage);
        scene.Host.Advance(0.1f);
        Assert.IsType<UIComplete>(PlayScene.ResultPage);
    }

    [Fact]
    public void NextOnTheCompletePage_LoadsTheFollowingLevelAndHoldsALife()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Adventure, 0));
        scene.WaitForPopups();
        Score.Add(((UIScoreRequirementsPanel)LevelController.WinCondition!).TargetScore);
        scene.Host.Advance(1.2f);

        scene.Click(PlayScene.ResultPage!.actionButton!);
        Assert.True(scene.Host.RunUntil(() => ActiveSession.Current.LevelIndex == 1 && LevelController.IsLevelLoaded && Score.Value == 0, 3f));

        // The test locks no life itself, so this one was taken on the way into the next level.
        Assert.True(LivesSystem.IsLocked);
        Assert.Equal(GameMode.Adventure, ActiveSession.Current.GameMode);
        Assert.Equal(LevelController.LevelDatabase!.levels[1], LevelController.LoadedLevel);
        Assert.Empty(scene.Errors);
    }
}
