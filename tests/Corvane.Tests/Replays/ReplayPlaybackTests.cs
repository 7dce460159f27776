using Corvane.Game.Autoplay;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Replays;
using Corvane.Tests.Play;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Tests.Replays;

/// <summary>A game the bot plays is kept as a replay file, and that file, played back through the pointer in a fresh data folder, ends on the same board and score.</summary>
[Collection(EngineCollection.Name)]
public sealed class ReplayPlaybackTests
{
    private const float MINUTES = 3f;

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(20f, 60f)]
    public void A_recorded_autoplay_game_of_several_minutes_replays_to_the_same_final_board_and_score(float recordedFrameRate, float replayFrameRate)
    {
        var (file, record) = RecordABotGame(recordedFrameRate);
        Assert.Equal(ReplayOutcome.Failed, record.Outcome);
        Assert.True(record.EndTime > MINUTES * 60f, $"the game lasted only {record.EndTime:0} s");
        Assert.True(record.Events.Count > 60, $"only {record.Events.Count} steps");
        Assert.Contains(record.Events, e => e.Kind == ReplayEventKind.Revive);

        var read = GameRecordJson.ReadFile(file);
        using var replay = new PlayScene(load: false, seed: 99, frameRate: replayFrameRate);
        ActiveSession.SetSession(ReplayPlayer.SessionOf(read));
        var player = ReplayPlayer.Begin(read);
        replay.Load();
        Assert.True(replay.Host.RunUntil(() => player.IsDone, read.EndTime + 60f), $"the replay did not finish; {player.StepsPlayed} of {read.Events.Count} steps played");

        Assert.True(player.Matches, player.Verdict);
        Assert.StartsWith(ReplayPlayer.MATCH_TEXT, player.Verdict, StringComparison.Ordinal);
        Assert.Equal(read.Events.Count, player.StepsPlayed);
        Assert.Equal(record.End.score, Score.Value);
        Assert.Contains(replay.Log.Messages(LogLevel.Info), m => m.Contains("[Replay]: " + ReplayPlayer.MATCH_TEXT, StringComparison.Ordinal));
        Assert.Empty(replay.Errors);
    }

    [Fact]
    public void A_continued_classic_game_is_recorded_from_its_kept_state_and_replays_from_it()
    {
        var (file, record) = RecordABotGame(30f, stopAfterSteps: 12, continueSteps: 10);
        Assert.True(record.Continued);
        Assert.True(record.Start.BlockCount() > 0 || record.Start.score > 0, "the continued game started empty");
        Assert.Equal(ReplayOutcome.Interrupted, record.Outcome);

        var read = GameRecordJson.ReadFile(file);
        using var replay = new PlayScene(load: false, seed: 3, frameRate: 30f);
        ActiveSession.SetSession(ReplayPlayer.SessionOf(read));
        var player = ReplayPlayer.Begin(read);
        replay.Load();
        Assert.True(replay.Host.RunUntil(() => player.IsDone, read.EndTime + 30f), "the replay did not finish");
        Assert.True(player.Matches, player.Verdict);
        Assert.Equal(record.End.score, Score.Value);
    }

    [Fact]
    public void A_step_that_differs_from_the_recorded_game_is_reported_as_a_mismatch()
    {
        var (file, record) = RecordABotGame(30f, stopAfterSteps: 8);
        var read = GameRecordJson.ReadFile(file);
        // The recorded end no longer fits the moves: the score was tampered with.
        read.End.score += 10;

        using var replay = new PlayScene(load: false, frameRate: 30f);
        ActiveSession.SetSession(ReplayPlayer.SessionOf(read));
        var player = ReplayPlayer.Begin(read);
        replay.Load();
        Assert.True(replay.Host.RunUntil(() => player.IsDone, read.EndTime + 30f), "the replay did not finish");
        Assert.False(player.Matches);
        Assert.Equal($"{ReplayPlayer.MISMATCH_TEXT}: the final score is {record.End.score}, the recorded one {record.End.score + 10}", player.Verdict);
        Assert.Contains(replay.Log.Messages(LogLevel.Warning), m => m.Contains(ReplayPlayer.MISMATCH_TEXT, StringComparison.Ordinal));
    }

    /// <summary>
    /// The bot plays a classic game; the kept file of the first game that ends (or, with <paramref name="stopAfterSteps"/>,
    /// of the game left after that many steps; with <paramref name="continueSteps"/>, of its continuation in a second
    /// start over the same folder) is copied out and returned with the record the recorder held.
    /// </summary>
    private static (string File, GameRecord Record) RecordABotGame(float frameRate, int stopAfterSteps = 0, int continueSteps = 0)
    {
        var folder = Directory.CreateTempSubdirectory("corvane-record-").FullName;
        var copy = Path.Combine(Directory.CreateTempSubdirectory("corvane-replay-file-").FullName, "game.json");
        using (var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), seed: 11, frameRate: frameRate, savedFolder: folder))
        {
            var bot = AutoplayBot.Start(seed: 5, pace: 1f);
            bot.skill = 0.97f;
            if (stopAfterSteps == 0)
            {
                // Game after game until one has lasted several minutes.
                Assert.True(scene.Host.RunUntil(() => GameRecorder.LastEnded is { Outcome: ReplayOutcome.Failed, EndTime: > MINUTES * 60f }, 3600f), "no game of several minutes ended");
            }
            else
            {
                Assert.True(scene.Host.RunUntil(() => GameRecorder.Current?.Events.Count >= stopAfterSteps, 600f), "the bot did not play");
                GameObject.Destroy(bot.GameObject);
                scene.Host.RunFrames(2);
                if (continueSteps > 0)
                {
                    // The window closes: the kept Classic game and its record stay in the folder.
                    scene.Host.Quit();
                    scene.StopInProcess();
                    scene.StartInProcess(seed: 23);
                    ActiveSession.SetSession(new ActiveSession(GameMode.Classic, 0));
                    scene.Load();
                    bot = AutoplayBot.Start(seed: 6, pace: 1f);
                    Assert.True(scene.Host.RunUntil(() => GameRecorder.Current?.Events.Count >= continueSteps, 600f), "the bot did not play on");
                    GameObject.Destroy(bot.GameObject);
                    scene.Host.RunFrames(2);
                }
                GameRecorder.End(ReplayOutcome.Interrupted);
            }
            Assert.Empty(scene.Errors);
            var record = GameRecorder.LastEnded!;
            File.Copy(ReplayStore.PathFor(record), copy);
            return (copy, record);
        }
    }
}
