using Corvane.Modules.Audio;
using Ludix.AudioSystem;

namespace Corvane.Game.Art;

/// <summary>
/// Synthesises the game's sounds: short effects (tones with soft attacks and decays, mono at 44.1 kHz) and a calm
/// music loop (mono at 22.05 kHz: its soft tones need no more, and it is written in half the time), all made by this
/// code at start-up.
/// </summary>
public static class SoundFactory
{
    public const int SAMPLE_RATE = 44100;

    public const int MUSIC_SAMPLE_RATE = 22050;

    public const string MUSIC_NAME = "music";

    /// <summary>The music source's own volume: the music sits under the effects.</summary>
    public const float MUSIC_VOLUME = 0.35f;

    /// <summary>Every sound the game makes, by the names content uses for them.</summary>
    public static Dictionary<string, AudioClip> CreateNamedClips()
    {
        var clips = new AudioClip[]
        {
            Thud("figure_place"),
            Blip("figure_pick", 660f, 0.06f),
            Chime("line_collected", new[] { 880f, 1320f }, 0.35f),
            Arpeggio("level_complete", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.09f, 0.45f),
            Arpeggio("level_fail", new[] { 392f, 329.63f, 261.63f }, 0.14f, 0.4f),
            Arpeggio("level_revive", new[] { 392f, 523.25f, 659.25f }, 0.07f, 0.3f),
            Chime("requirement_met", new[] { 1046.5f, 1568f }, 0.3f),
            Blip("button", 880f, 0.04f),
            Arpeggio("combo", new[] { 659.25f, 783.99f, 1046.5f }, 0.05f, 0.3f),
            Arpeggio("combo_big", new[] { 659.25f, 783.99f, 1046.5f, 1318.5f }, 0.045f, 0.4f),
            Chime("collect", new[] { 1318.5f, 1975.5f }, 0.2f),
        };
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in clips) byName[clip.Name] = clip;
        return byName;
    }

    /// <summary>The game's clip set, synthesised anew.</summary>
    public static AudioClips CreateClips() => CreateClips(CreateNamedClips());

    /// <summary>The scene music: a seamless loop (see <see cref="MusicLoop"/>).</summary>
    public static AudioClip CreateMusicLoop() => MusicLoop.Create(MUSIC_NAME, MUSIC_SAMPLE_RATE);

    /// <summary>The game's clip set from the named sounds.</summary>
    public static AudioClips CreateClips(IReadOnlyDictionary<string, AudioClip> named) => new()
    {
        figurePlace = named["figure_place"],
        figurePick = named["figure_pick"],
        lineCollected = named["line_collected"],
        levelComplete = named["level_complete"],
        levelFail = named["level_fail"],
        levelRevive = named["level_revive"],
        requirementMet = named["requirement_met"],
        buttonSound = named["button"],
    };

    private static AudioClip Thud(string name)
    {
        const float length = 0.09f;
        var samples = new float[(int)(SAMPLE_RATE * length)];
        var noise = new System.Random(7);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SAMPLE_RATE;
            var frequency = 190f - 90f * (t / length);
            phase += 2 * Math.PI * frequency / SAMPLE_RATE;
            var envelope = MathF.Exp(-t * 45f);
            var click = t < 0.004f ? (float)(noise.NextDouble() * 2 - 1) * (1f - t / 0.004f) * 0.3f : 0f;
            samples[i] = (MathF.Sin((float)phase) * 0.6f + click) * envelope;
        }
        return new AudioClip(name, samples, 1, SAMPLE_RATE);
    }

    private static AudioClip Blip(string name, float frequency, float length)
    {
        var samples = new float[(int)(SAMPLE_RATE * length)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SAMPLE_RATE;
            var envelope = Attack(t) * MathF.Exp(-t * 60f);
            samples[i] = MathF.Sin(2 * MathF.PI * frequency * t) * 0.4f * envelope;
        }
        return new AudioClip(name, samples, 1, SAMPLE_RATE);
    }

    private static AudioClip Chime(string name, float[] partials, float length)
    {
        var samples = new float[(int)(SAMPLE_RATE * length)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SAMPLE_RATE;
            var value = 0f;
            for (var k = 0; k < partials.Length; k++) value += MathF.Sin(2 * MathF.PI * partials[k] * t) / (k + 1);
            samples[i] = value * 0.3f * Attack(t) * MathF.Exp(-t * 9f);
        }
        return new AudioClip(name, samples, 1, SAMPLE_RATE);
    }

    private static AudioClip Arpeggio(string name, float[] notes, float step, float tail)
    {
        var length = step * notes.Length + tail;
        var samples = new float[(int)(SAMPLE_RATE * length)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(n * step * SAMPLE_RATE);
            for (var i = start; i < samples.Length; i++)
            {
                var t = (i - start) / (float)SAMPLE_RATE;
                var envelope = Attack(t) * MathF.Exp(-t * 8f);
                samples[i] += (MathF.Sin(2 * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(4 * MathF.PI * notes[n] * t)) * 0.2f * envelope;
            }
        }
        return new AudioClip(name, samples, 1, SAMPLE_RATE);
    }

    // A few milliseconds of fade-in keep tones from clicking.
    private static float Attack(float t) => Math.Min(1f, t / 0.004f);
}
