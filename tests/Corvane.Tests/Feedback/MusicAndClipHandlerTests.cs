/*
 * Checks two users of the audio service: the looping scene music, of which one source is active at
 * a time, and the clip handler that thins out and pitches rapid effects. The constructor starts
 * the service over a fresh AudioScene, and the tests then move time by stepping its host. Results
 * are read from the recorded voices, whose volume and playing state keep changing after they
 * start.
 */
using Corvane.Modules.Audio;
using Ludix.AudioSystem;
using Ludix.Core;

namespace Corvane.Tests.Feedback;

/// <summary>The scene music following the music volume and handing over between scenes, and the burst player's delay and pitch steps.</summary>
[Collection(EngineCollection.Name)]
public sealed class MusicAndClipHandlerTests : IDisposable
{
    private readonly AudioScene scene = new();

    public MusicAndClipHandlerTests() => AudioScene.StartAudio();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Takes the latest voice of that clip, since a clip played again adds a new voice and the old
    /// one stays in the list.
    /// </summary>
    private RecordingAudioBackend.Voice VoiceOf(string clip) => scene.Device.Voices.Last(v => v.Clip == clip);

    [Fact]
    public void Music_fades_in_at_the_music_volume_times_its_own_and_follows_every_music_volume_change()
    {
        MusicSource.Create("[Music]", AudioScene.Clip("theme"), volume: 0.5f);
        scene.Host.RunFrames(1);
        var voice = VoiceOf("theme");
        Assert.True(voice.Loop);
        Assert.True(voice.Volume < 0.5f, "the music starts its fade-in below full");

        // The extra 0.05 s carries the clock past the end of the fade, so the volume has settled
        // at 1 x 0.5.
        scene.Host.Advance(MusicSource.DEFAULT_FADE_DURATION + 0.05f);
        Assert.Equal(0.5f, voice.Volume, 3);

        // The heard volume is the type volume times the source's own: 0.4 x 0.5 = 0.2. Changing
        // the sound volume next must leave it there.
        AudioController.SetVolume(AudioType.Music, 0.4f);
        Assert.Equal(0.2f, voice.Volume, 3);
        AudioController.SetVolume(AudioType.Sound, 0f);
        Assert.Equal(0.2f, voice.Volume, 3);
        AudioController.SetVolume(AudioType.Music, 1f);
        Assert.Equal(0.5f, voice.Volume, 3);
    }

    [Fact]
    public void Activating_another_music_stops_the_playing_one_and_activating_the_active_one_changes_nothing()
    {
        var menu = MusicSource.Create("[Menu Music]", AudioScene.Clip("menu"), volume: 1f);
        scene.Host.Advance(0.5f);
        var game = MusicSource.Create("[Game Music]", AudioScene.Clip("game"), volume: 1f, activateAutomatically: false);
        game.SetAsDefault();

        // The default is the game music, so this call already performs the handover; the Activate
        // after it finds that source active and must not start a second "game" voice.
        MusicSource.ActivateDefault();
        game.Activate();
        scene.Host.Advance(0.5f);

        Assert.False(VoiceOf("menu").Playing);
        Assert.Equal(1, scene.Device.Voices.Count(v => v.Clip == "game"));
        Assert.True(VoiceOf("game").Playing);
        Assert.True(game.IsActive());
        Assert.False(menu.IsActive());

        // Destroying the source that is both active and default must clear both static references,
        // or the next scene would hold a dead object.
        GameObject.Destroy(game.GameObject);
        scene.Host.RunFrames(1);
        Assert.Null(MusicSource.ActiveMusicSource);
        Assert.Null(MusicSource.DefaultMusicSource);
    }

    [Fact]
    public void The_burst_player_skips_plays_inside_its_minimum_delay_and_climbs_the_pitch_steps_until_a_pause_resets_them()
    {
        var handler = new AudioClipHandler
        {
            advancedSettings = true,
            minDelay = 0.1f,
            dynamicPitch = true,
            pitchRange = new System.Numerics.Vector2(1f, 2f),
            pitchSteps = 4,
            pitchResetTime = 0.5f,
        };
        var clip = AudioScene.Clip("coin");
        // Seconds from the first play, and the pitch heard (null where the minimum delay skips the play).
        (float At, float? Pitch)[] plays =
        [
            (0f, 1f), (0.05f, null), (0.2f, 1.25f), (0.4f, 1.5f), (0.6f, 1.75f), (0.8f, 2f), (1f, 2f), (2f, 1f), (2.2f, 1.25f),
        ];

        // Steps aim at absolute times from this start, so rounding does not add up from play to
        // play. Four steps over the range 1 to 2 raise the pitch by 0.25 each; it stays at 2 until
        // the one-second gap before 2 s exceeds the 0.5 s reset time.
        var start = Ludix.Timing.Time.RealtimeSinceStartup;
        var heard = new List<float?>();
        foreach (var (at, _) in plays)
        {
            scene.Host.Step(start + at - Ludix.Timing.Time.RealtimeSinceStartup);
            var before = scene.Device.Voices.Count;
            handler.Play(clip);
            // A skipped play adds no voice, which is recorded as null to match the table.
            heard.Add(scene.Device.Voices.Count > before ? scene.Device.Voices[^1].Pitch : null);
        }

        Assert.Equal(plays.Select(p => p.Pitch), heard);
    }

    [Fact]
    public void Without_advanced_settings_every_play_sounds_at_pitch_1_and_a_custom_source_plays_at_its_type_volume()
    {
        // With advancedSettings left off, the ten-second minimum delay is ignored and two plays in
        // the same instant both sound.
        var handler = new AudioClipHandler { minDelay = 10f, clipVolume = 0.5f };
        handler.Play(AudioScene.Clip("a"));
        handler.Play(AudioScene.Clip("a"));
        Assert.Equal(new[] { (1f, 0.5f), (1f, 0.5f) }, scene.Device.Voices.Select(v => (v.Pitch, v.Volume)));

        AudioController.SetVolume(AudioType.Music, 0.5f);
        var custom = new GameObject("Custom").AddComponent<AudioSource>();
        new AudioClipHandler { audioType = AudioType.Music, clipVolume = 0.5f, customAudioSource = custom }.Play(AudioScene.Clip("b"));
        // Music volume 0.5 times clip volume 0.5 gives 0.25.
        Assert.Equal(0.25f, VoiceOf("b").Volume, 3);
    }
}
