using Corvane.Game.Autoplay;
using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Lives;
using Corvane.Game.Replays;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Modules.UI;
using Corvane.Tests.Play;
using Ludix.Core;

namespace Corvane.Tests.Replays;

/// <summary>
/// Games recorded through the pointer with each way a revive offer can end (paid, declined, run out, the store opened
/// from it with or without a purchase, an offer held back by a figure lifted while no move was left), from a start of
/// their own (coins, lives, skin, high score), replay in a fresh data folder to "replay matches", starting from exactly
/// what the recorded game started from.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ReplayEndingsTests
{
    /// <summary>Coins a purchase in the store brings while the revive offer waits.</summary>
    private const int PURCHASE = 500;

    [Theory]
    [InlineData(300, "classic", "revive,decline", "revive offered|revive accepted|revive offered|revive declined")]
    [InlineData(900, "pastel", "decline", "revive offered|revive declined")]
    [InlineData(0, "classic", "timeout", "revive offered|revive timed out")]
    [InlineData(0, "contrast", "store:revive,timeout", "revive offered|store opened from the revive offer|store closed with 500 coins|revive accepted|revive offered|revive timed out")]
    [InlineData(0, "classic", "store:decline", "revive offered|store opened from the revive offer|store closed with 0 coins|revive declined")]
    [InlineData(120, "pastel", "store:timeout", "revive offered|store opened from the revive offer|store closed with 120 coins|revive timed out")]
    [InlineData(300, "classic", "hold:revive,hold:decline", "revive offered|revive accepted|revive offered|revive declined")]
    [InlineData(40, "contrast", "", "", 2)]
    public void A_recorded_game_of_each_ending_replays_to_a_match_from_the_state_it_started_from(int coins, string skin, string answers, string reviveSteps, int adventureLevel = 0)
    {
        var (file, record) = Record(coins, skin, answers.Length == 0 ? Array.Empty<string>() : answers.Split(','), adventureLevel);
        Assert.Equal(adventureLevel > 0 ? ReplayOutcome.Completed : ReplayOutcome.Failed, record.Outcome);
        Assert.Equal(reviveSteps, string.Join("|", record.Events.Where(e => e.Kind != ReplayEventKind.Place).Select(e => e.ToString())));
        Assert.Equal((coins, skin, 3, 4321, adventureLevel), (record.StartState.coins, record.StartState.skin, record.StartState.lives, record.StartState.highScore, record.StartState.maxReachedLevel));

        var read = GameRecordJson.ReadFile(file);
        using var replay = new PlayScene(load: false, seed: 99, frameRate: 60f);
        ActiveSession.SetSession(ReplayPlayer.SessionOf(read));
        var player = ReplayPlayer.Begin(read);
        replay.Load();
        Assert.Equal(skin, LevelController.LevelRepresentation!.LevelSkinData.ID);
        Assert.True(replay.Host.RunUntil(() => player.IsDone, read.EndTime + 60f), $"the replay did not finish; {player.StepsPlayed} of {read.Events.Count} steps played");

        Assert.True(player.Matches, player.Verdict);
        Assert.StartsWith(ReplayPlayer.MATCH_TEXT, player.Verdict, StringComparison.Ordinal);
        Assert.Equal(read.Events.Count, player.StepsPlayed);
        Assert.Equal(record.End.score, Score.Value);
        // The replayed game started from what the recorded one did, and its steps are the recorded ones.
        var replayed = GameRecorder.LastEnded!;
        Assert.Equal(GameRecordJson.Write(Without(record)), GameRecordJson.Write(Without(replayed)));
        Assert.Empty(replay.Errors);
    }

    [Fact]
    public void Keys_pressed_in_the_replays_window_change_nothing_and_the_replay_still_matches()
    {
        var (file, record) = Record(300, "classic", new[] { "decline" });
        var read = GameRecordJson.ReadFile(file);
        using var replay = new PlayScene(load: false, seed: 99, frameRate: 60f);
        ActiveSession.SetSession(ReplayPlayer.SessionOf(read));
        var player = ReplayPlayer.Begin(read);
        replay.Load();

        // A player pressing the keys of keyboard play and of the menus while watching.
        var keys = new[] { Ludix.InputSystem.Key.Digit1, Ludix.InputSystem.Key.Down, Ludix.InputSystem.Key.Enter, Ludix.InputSystem.Key.Digit2, Ludix.InputSystem.Key.Left, Ludix.InputSystem.Key.Space, Ludix.InputSystem.Key.Escape, Ludix.InputSystem.Key.Tab };
        var limit = read.EndTime + 60f;
        for (var i = 0; !player.IsDone && Ludix.Timing.Time.GameTime < limit; i++)
        {
            KeyboardPlayTests.Tap(replay.Host, keys[i % keys.Length]);
            replay.Host.RunFrames(7);
        }

        Assert.True(player.IsDone, $"the replay did not finish; {player.StepsPlayed} of {read.Events.Count} steps played");
        Assert.True(player.Matches, player.Verdict);
        Assert.Equal(record.End.score, Score.Value);
    }

    /// <summary>
    /// The bot plays a classic game (or, with <paramref name="adventureLevel"/>, that adventure level, reached) from the
    /// given coins, skin, 3 lives and a high score of 4321; at each revive offer
    /// the bot stops and the offer gets the next answer through the pointer ("revive", "decline", "timeout", or
    /// "store:" and one of those: Revive without the coins opens the store, where "store:revive" buys coins, and the
    /// store's close button closes it; "hold:" and an answer: once no move is left, a figure is held up for a while,
    /// which holds the offer back). The kept file of the game is copied out and returned with the record.
    /// </summary>
    internal static (string File, GameRecord Record) Record(int coins, string skin, string[] answers, int adventureLevel = 0)
    {
        var copy = Path.Combine(Directory.CreateTempSubdirectory("corvane-replay-ending-").FullName, "game.json");
        var session = adventureLevel > 0 ? new ActiveSession(GameMode.Adventure, adventureLevel - 1) : new ActiveSession(GameMode.Classic, 0);
        using var scene = new PlayScene(session, seed: 17, frameRate: 30f, load: false);
        SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex = adventureLevel;
        CurrencyController.Set(CurrencyType.Coins, coins);
        LivesSystem.Lives = 3;
        SaveController.GetSaveObject<Score.Save>(Score.SAVE_NAME)!.HighScore = 4321;
        SaveController.GetSaveObject<SkinSave>(skin)!.IsUnlocked = true;
        SaveController.GetSaveObject<SkinControllerSave>(SkinController.SAVE_NAME)!.selectedSkins = new[] { SaveKeyHash.Compute(skin) };
        scene.Load();
        var bot = StartBot();
        foreach (var step in answers)
        {
            var answer = step;
            Assert.True(scene.Host.RunUntil(() => LevelController.NoMoreMoves || GameRecorder.LastEnded != null, 1200f), "no move ran out");
            Assert.True(LevelController.NoMoreMoves, "the game ended without a revive offer");
            GameObject.Destroy(bot.GameObject);
            if (answer.StartsWith("hold:", StringComparison.Ordinal))
            {
                answer = answer["hold:".Length..];
                var slot = PlayScene.Dock.Elements.ToList().FindIndex(e => e.IsActive);
                scene.Press(slot);
                scene.Host.Advance(LevelController.REVIVE_DURATION + 2f);
                scene.Release();
            }
            Assert.True(scene.Host.RunUntil(OfferWaiting, 5f), "no revive offer came");
            scene.Host.Advance(1.5f);
            var revived = Answer(scene, answer);
            if (revived) bot = StartBot();
        }
        Assert.True(scene.Host.RunUntil(() => GameRecorder.LastEnded != null, answers.Length == 0 ? 1200f : 30f), "the game did not end");
        Assert.Empty(scene.Errors);
        var record = GameRecorder.LastEnded!;
        File.Copy(ReplayStore.PathFor(record), copy);
        return (copy, record);
    }

    private static AutoplayBot StartBot()
    {
        var bot = AutoplayBot.Start(seed: 5, pace: 0.5f);
        // Mostly any move that fits, so the board fills and the offers come soon.
        bot.skill = 0.2f;
        return bot;
    }

    /// <summary>Answers the waiting offer; true when the game goes on.</summary>
    private static bool Answer(PlayScene scene, string answer)
    {
        var popup = PlayScene.Revive;
        if (answer.StartsWith("store:", StringComparison.Ordinal))
        {
            scene.Click(popup.reviveButton!);
            var store = UIController.GetPage<UIStore>()!;
            Assert.True(popup.WaitingForStore && store.IsPageDisplayed, "Revive without the coins did not open the store");
            scene.Host.Advance(2f);
            if (answer == "store:revive") CurrencyController.Add(CurrencyType.Coins, PURCHASE);
            scene.Click(store.closeButton!);
            Assert.True(scene.Host.RunUntil(() => !popup.WaitingForStore && !store.IsPageDisplayed, 3f), "the store did not close");
            scene.Host.Advance(1f);
            answer = answer["store:".Length..];
        }
        switch (answer)
        {
            case "revive":
                scene.Click(popup.reviveButton!);
                Assert.False(popup.IsPending, "Revive did not revive");
                return true;
            case "decline":
                scene.Click(popup.closeButton!);
                return false;
            default:
                // The timer runs out in a slow frame, as on a busy machine: the recorded time is later than the offer's 6 s.
                Assert.True(scene.Host.RunUntil(() => popup.Remaining < 0.2f, LevelController.REVIVE_DURATION), "the offer's timer did not run");
                scene.Host.Step(0.3f);
                Assert.False(popup.IsPending, "the offer did not run out");
                return false;
        }
    }

    private static bool OfferWaiting() =>
        UIController.Instance != null && UIController.HasPage<UIRevivePopup>() && PlayScene.Revive is { IsPageDisplayed: true, IsPending: true, WaitingForStore: false, IsHiding: false };

    /// <summary>The record without what differs between two plays of one game: when it was played and its steps' times.</summary>
    private static GameRecord Without(GameRecord record)
    {
        var copy = record.CopyStart();
        copy.Outcome = record.Outcome;
        copy.End = record.End;
        copy.Events.AddRange(record.Events.Select(e => e with { Time = 0f }));
        return copy;
    }
}
