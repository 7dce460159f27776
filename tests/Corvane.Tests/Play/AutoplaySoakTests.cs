/*
 * Runs the autoplay bot in a real game scene for 400 simulated seconds per mode and checks that it
 * keeps moving, finishes games and logs no error.
 */
using Corvane.Game.Autoplay;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Ludix.Diagnostics;

namespace Corvane.Tests.Play;

[Collection(EngineCollection.Name)]
public sealed class AutoplaySoakTests
{
    [Theory]
    [InlineData(GameMode.Classic, 0)]
    [InlineData(GameMode.Adventure, 2)]
    public void TheBotPlaysGameAfterGame_WithoutAnErrorInTheLog(GameMode mode, int level)
    {
        // Both seeds are fixed so a failing run can be repeated; at 20 frames a second, 400 s is
        // about 8000 frames.
        using var scene = new PlayScene(new ActiveSession(mode, level), seed: 11, frameRate: 20f);
        var bot = AutoplayBot.Start(seed: 5, pace: 0.5f);

        scene.Host.Advance(400f);

        Assert.True(bot.MovesMade > 100, $"only {bot.MovesMade} moves in 400 s");
        Assert.True(bot.GamesEnded >= 2, $"only {bot.GamesEnded} games ended in 400 s");
        Assert.Empty(scene.Errors);
        // The start warns once that this machine has no vibrator; play itself adds no warning.
        Assert.Equal(new[] { "[Haptic]: Unsupported platform" }, scene.Log.Messages(LogLevel.Warning));
    }
}
