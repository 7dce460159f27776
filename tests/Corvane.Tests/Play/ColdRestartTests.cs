/*
 * Plays a short classic game, tears the process state down in place and compares each
 * fingerprinted static with the value it had before the scene was built. The baseline has to be
 * taken first, because whatever the game changes earlier would count as fresh. It then starts,
 * loads and scores again in the same process.
 */
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;

namespace Corvane.Tests.Play;

[Collection(EngineCollection.Name)]
public sealed class ColdRestartTests
{
    [Fact]
    public void The_cold_start_list_returns_every_static_of_a_played_game_to_its_fresh_process_value()
    {
        var fresh = StaticFingerprint.TakeFresh();
        using var play = new PlayScene(new ActiveSession(GameMode.Classic, 0));

        // Play until something of every kind has changed: a placement, a line, score, combo and the save.
        PlayScene.Fill("XXXXXXX.");
        // A one-cell figure completes the prepared row at its gap in column 7, so one drop gives
        // both a placement and a line.
        PlayScene.Deal(PlayScene.Figure("X"), PlayScene.Figure("X"), PlayScene.Figure("X"));
        play.DragAndDrop(0, 7, 7);
        play.Host.Advance(1f);
        Assert.True(Score.Value > 0, "the placement did not score");

        play.StopInProcess();
        var reset = StaticFingerprint.Take();
        // Joining both key sets also catches a static present in only one fingerprint; its missing
        // side prints as "-".
        var differences = fresh.Keys.Union(reset.Keys)
            .Where(key => fresh.GetValueOrDefault(key) != reset.GetValueOrDefault(key))
            .Select(key => $"{key}: fresh {fresh.GetValueOrDefault(key) ?? "-"}, after the reset {reset.GetValueOrDefault(key) ?? "-"}")
            .ToList();
        Assert.True(differences.Count == 0, "statics the cold start left behind:\n" + string.Join("\n", differences));

        // And the same process starts and plays again.
        play.StartInProcess();
        ActiveSession.SetSession(new ActiveSession(GameMode.Classic, 0));
        play.Load();
        Assert.Equal(0, Score.Value);
        PlayScene.Deal(PlayScene.Figure("X"), PlayScene.Figure("X"), PlayScene.Figure("X"));
        play.DragAndDrop(0, 0, 0);
        Assert.True(Score.Value > 0, "the restarted game did not score");
        Assert.Empty(play.Errors);
    }
}
