/*
 * Runs a whole play scene without a window and checks what reaches the sound and vibration
 * recorders. Both tests create the scene first and install the sound recorder second, because
 * creating the host clears the engine's sound device. One then drags a figure into place; the
 * other loads the scene only after setting the music volume.
 */
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Audio;
using Corvane.Tests.Play;

namespace Corvane.Tests.Feedback;

/// <summary>What the player hears and feels in a real game scene: the pick, the place, the line, and the scene music.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameplayFeedbackTests
{
    [Fact]
    public void A_line_filling_placement_sounds_the_pick_the_place_and_the_combo_and_vibrates_light_then_medium()
    {
        using var play = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        var device = RecordingAudioBackend.Install();
        var haptics = RecordingHapticWrapper.Start();
        // Seven blocks leave a gap at x = 7. Figure 0, a single block dropped at (7, 0), completes
        // the row, so the combo sounds after the place.
        PlayScene.Fill("XXXXXXX.");
        PlayScene.Deal(PlayScene.Figure("X"), PlayScene.Figure("X"), PlayScene.Figure("X"));

        play.DragAndDrop(0, 7, 0);
        play.Host.Advance(1f);

        Assert.Equal(new[] { "figure_pick", "figure_place", "combo" }, device.Voices.Select(v => v.Clip));
        Assert.Equal(new[] { "play 0.14 0.4", "play 0.14 0.6" }, haptics.Calls);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void The_game_scene_plays_its_music_loop_at_the_music_volume_times_its_own()
    {
        using var play = new PlayScene(new ActiveSession(GameMode.Classic, 0), load: false);
        var device = RecordingAudioBackend.Install();
        AudioController.SetVolume(AudioType.Music, 0.5f);

        play.Load();

        var music = Assert.Single(device.Voices, v => v.Loop);
        Assert.Equal("music", music.Clip);
        Assert.Equal(0.5f * Game.Art.SoundFactory.MUSIC_VOLUME, music.Volume, 3);
        Assert.True(MusicSource.ActiveMusicSource!.IsActive());
    }
}
