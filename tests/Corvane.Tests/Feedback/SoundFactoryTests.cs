using Corvane.Game.Art;
using Ludix.AudioSystem;

namespace Corvane.Tests.Feedback;

/// <summary>The synthesised sounds: the eight effects of the clip set and the music loop are audible, never clip, and the loop has no seam.</summary>
public sealed class SoundFactoryTests
{
    private static float Peak(AudioClip clip) => clip.Samples.Max(Math.Abs);

    [Fact]
    public void The_clip_set_has_eight_distinct_audible_effects_that_stay_within_full_scale()
    {
        var clips = SoundFactory.CreateClips();
        AudioClip?[] all = [clips.figurePlace, clips.figurePick, clips.lineCollected, clips.levelComplete, clips.levelFail, clips.levelRevive, clips.requirementMet, clips.buttonSound];

        Assert.All(all, clip => Assert.InRange(Peak(clip!), 0.05f, 1f));
        Assert.Equal(8, all.Select(c => c!.Name).Distinct().Count());
    }

    [Fact]
    public void The_music_loops_without_a_click_where_its_end_meets_its_start()
    {
        var music = SoundFactory.CreateMusicLoop();
        var samples = music.Samples;

        Assert.InRange(music.Length, 8f, 12f);
        Assert.InRange(Peak(music), 0.5f, 1f);
        // A seam is a kink: a second difference across it far sharper than any the music itself makes.
        var n = samples.Length;
        float Kink(int i) => Math.Abs(samples[(i + 1) % n] - 2f * samples[i] + samples[(i + n - 1) % n]);
        var sharpest = 0f;
        for (var i = 1; i < n - 1; i++) sharpest = Math.Max(sharpest, Kink(i));
        var seam = Math.Max(Kink(0), Kink(n - 1));
        Assert.True(seam <= sharpest, $"the loop kinks by {seam} at its seam; the music itself by at most {sharpest}");
    }
}
