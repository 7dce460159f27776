/*
 * Tests the static audio service against a recording device, checking which voices it starts and
 * at what volume, and how its source pool grows. Each test gets its own AudioScene, starts audio
 * explicitly, plays clips and then reads back the device's voices, the folder's log or the save
 * object. The service's state is static and outlives a test instance, so the class joins the
 * non-parallel engine collection and disposes the scene after each test. Volume tests go through a
 * restart, so the values they read back come from the stored save.
 */
using Corvane.Modules.Audio;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Scenes;

namespace Corvane.Tests.Feedback;

/// <summary>The audio service: its growing pool of surviving sources, the per-type volumes and their "audio" save on real files.</summary>
[Collection(EngineCollection.Name)]
public sealed class AudioControllerTests : IDisposable
{
    private readonly AudioScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Counts pool entries that are not destroyed and carry the pool's object name, so an entry
    /// left in the list after its object died would lower the count.
    /// </summary>
    private static int SourceObjects() => AudioController.AudioSources.Count(s => !s.IsDestroyed && s.AudioSource.GameObject.Name == AudioSourceCase.OBJECT_NAME);

    [Fact]
    public void Nine_sounds_at_once_with_a_pool_of_four_grow_the_pool_to_nine_surviving_sources_which_are_then_reused()
    {
        AudioScene.StartAudio(poolSize: 4);
        Assert.Equal(4, SourceObjects());

        // Nothing finishes between these calls, so the first four sounds take up the pool and the
        // other five each need a new source.
        for (var i = 0; i < 9; i++) AudioController.PlaySound(AudioScene.Clip("hit " + i));

        Assert.Equal(9, SourceObjects());
        Assert.Equal(9, scene.Device.Playing.Count());
        scene.Host.Engine.SetBuildList([new SceneDefinition("Elsewhere", static _ => { })]);
        SceneManager.LoadScene("Elsewhere");
        scene.Host.RunFrames(2);
        Assert.Equal(9, SourceObjects());

        // With all voices finished, the next sound must take the first source again: the count
        // stays 9 and index 0 holds the new clip.
        scene.Device.FinishAll();
        AudioController.PlaySound(AudioScene.Clip("after"));
        Assert.Equal(9, AudioController.AudioSources.Count);
        Assert.Equal("after", AudioController.AudioSources[0].AudioSource.Clip!.Name);
    }

    [Fact]
    public void A_fresh_install_plays_effects_at_full_volume()
    {
        AudioScene.StartAudio();

        AudioController.PlaySound(AudioController.AudioClips!.buttonSound);

        var voice = Assert.Single(scene.Device.Voices);
        Assert.Equal(("button", 1f, 1f, false), (voice.Clip, voice.Volume, voice.Pitch, voice.Loop));
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Music));
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Sound));
    }

    [Fact]
    public void SetVolume_turns_down_the_playing_effects_tells_the_listeners_and_survives_a_restart()
    {
        AudioScene.StartAudio();
        var changes = new List<(AudioType, float)>();
        AudioController.VolumeChanged += (type, volume) => changes.Add((type, volume));
        // Three voices cover the cases: one already finished, one playing at half volume and one
        // at full.
        AudioController.PlaySound(AudioScene.Clip("finished"));
        scene.Device.FinishAll();
        AudioController.PlaySound(AudioScene.Clip("half"), volumePercentage: 0.5f);
        AudioController.PlaySound(AudioScene.Clip("full"));

        AudioController.SetVolume(AudioType.Sound, 0.4f);

        // A playing voice gets its own percentage times the type's volume, 0.5 x 0.4 = 0.2 and 1 x
        // 0.4 = 0.4, while the finished one keeps 1.
        Assert.Equal(new[] { ("finished", 1f), ("half", 0.2f), ("full", 0.4f) }, scene.Device.Voices.Select(v => (v.Clip, v.Volume)));
        Assert.Equal(new[] { (AudioType.Sound, 0.4f) }, changes);
        Assert.True(SaveController.IsSaveRequired);
        // At 0.4 the type already counts as inactive although it is still audible, so this flag
        // does not mean "not muted".
        Assert.False(AudioController.IsAudioTypeActive(AudioType.Sound));

        scene.Restart();

        var saved = SaveController.GetSaveObject<AudioSave>(AudioSave.SAVE_NAME)!.VolumeDatas;
        // Music was never changed, yet it is saved too, at its default of 1.
        Assert.Equal(new[] { (AudioType.Music, 1f), (AudioType.Sound, 0.4f) }, saved.Select(d => (d.AudioType, d.Volume)));
        Assert.Equal(0.4f, AudioController.GetVolume(AudioType.Sound));
        Assert.Equal(1f, AudioController.GetVolume(AudioType.Music));
        AudioController.PlaySound(AudioScene.Clip("after restart"));
        Assert.Equal(0.4f, scene.Device.Voices[^1].Volume);
    }

    /// <summary>
    /// Out-of-range numbers are clamped silently (1.5 to 1, -0.5 to 0). NaN cannot be clamped, so
    /// it falls back to the default 1 and is the one case that warns.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(1.5f, 1f, false)]
    [InlineData(-0.5f, 0f, false)]
    [InlineData(float.NaN, 1f, true)]
    public void A_saved_volume_is_read_within_0_to_1_and_a_damaged_one_is_ignored_with_a_warning(float stored, float read, bool warned)
    {
        // The value goes straight into the save object and is forced to disk, so the check falls
        // on the reading side, after the restart.
        SaveController.GetSaveObject<AudioSave>(AudioSave.SAVE_NAME)!.VolumeDatas = [new VolumeData(AudioType.Sound, stored)];
        Assert.True(SaveController.Save(forceSave: true));
        scene.Folder.Restart();

        AudioScene.StartAudio();

        Assert.Equal(read, AudioController.GetVolume(AudioType.Sound));
        Assert.Equal(warned, scene.Folder.Log.Messages(LogLevel.Warning).Any(m => m.StartsWith("[AudioController]: A saved volume", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_clip_set_the_start_says_so_and_the_run_stays_silent_and_a_missing_clip_is_reported()
    {
        new AudioInitModule().CreateComponent();
        AudioController.PlaySound(AudioScene.Clip("ignored"));
        Assert.Empty(scene.Device.Voices);
        // Exactly one error is expected: the start reports the missing set, and the ignored sound
        // adds no message of its own.
        Assert.Equal(new[] { "[AudioController]: Audio Clips is NULL! Please assign audio clips scriptable on Audio Controller script." }, scene.Folder.Log.Messages(LogLevel.Error));

        // Clears the static state left by the start without clips before audio is started again in
        // the same process.
        AudioController.ResetForColdStart();
        AudioScene.StartAudio();
        AudioController.PlaySound(null);
        Assert.Empty(scene.Device.Voices);
        Assert.Equal("[AudioController]: Audio clip is null", scene.Folder.Log.Messages(LogLevel.Error).Last());
    }

    [Fact]
    public void A_minimum_delay_skips_the_same_clip_until_it_has_passed()
    {
        AudioScene.StartAudio();
        var clip = AudioScene.Clip("coin");

        AudioController.PlaySound(clip, minDelay: 0.1f);
        AudioController.PlaySound(clip, minDelay: 0.1f);
        // A different clip inside the same 0.1 seconds still plays, so the delay is kept per clip.
        // The 0.12 second advance then lets "coin" through again.
        AudioController.PlaySound(AudioScene.Clip("other"), minDelay: 0.1f);
        scene.Host.Advance(0.12f);
        AudioController.PlaySound(clip, minDelay: 0.1f);

        Assert.Equal(new[] { "coin", "other", "coin" }, scene.Device.Voices.Select(v => v.Clip));
    }

    [Fact]
    public void The_cold_start_destroys_the_pool_and_forgets_volumes_and_every_listener()
    {
        AudioScene.StartAudio();
        var heard = 0;
        AudioController.VolumeChanged += (_, _) => heard++;
        AudioController.SetVolume(AudioType.Music, 0f);

        AudioController.ResetForColdStart();
        scene.Host.RunFrames(1);

        Assert.Null(GameObject.Find(AudioSourceCase.OBJECT_NAME));
        Assert.Empty(AudioController.AudioSources);
        Assert.Null(AudioController.AudioClips);
        Assert.Equal(1f, AudioController.GetVolume(AudioType.Music));
        // The listener heard the change to 0 before the reset. A count still at 1 after this
        // second change proves it was dropped.
        AudioController.SetVolume(AudioType.Music, 0.5f);
        Assert.Equal(1, heard);
    }
}
