using Ludix.AudioSystem;

namespace Corvane.Game.Art;

/// <summary>
/// Writes the game's music: four bars at 96 beats a minute over C, A minor, F and G, with a soft pad, a plucked bass
/// on the first and third beats and a bell arpeggio in eighths. Every note is written around the loop (a tail that
/// runs past the end continues at the start), so the clip loops without a seam. Tones come from one sine table so
/// the ten seconds are written in a few milliseconds.
/// </summary>
internal static class MusicLoop
{
    private const float BEAT = 60f / 96f;
    private const int BEATS_PER_BAR = 4;
    private const int TABLE_SIZE = 4096;
    private const int TABLE_SHIFT = 32 - 12;

    // Chord roots as MIDI notes (C4, A3, F3, G3) and each chord's triad above its root.
    private static readonly int[] roots = [60, 57, 53, 55];
    private static readonly int[][] triads = [[0, 4, 7], [0, 3, 7], [0, 4, 7], [0, 4, 7]];
    // The arpeggio's eight steps through the chord: offsets into root, third, fifth, octave.
    private static readonly int[] arpeggio = [0, 1, 2, 3, 2, 1, 2, 1];

    public static AudioClip Create(string name, int sampleRate)
    {
        var bars = roots.Length;
        var length = (int)(bars * BEATS_PER_BAR * BEAT * sampleRate);
        var samples = new float[length];
        var table = SineTable();
        var barSamples = BEATS_PER_BAR * BEAT * sampleRate;

        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = (int)(bar * barSamples);
            var root = roots[bar];
            var triad = triads[bar];

            // Pad: the triad an octave below the chord's root, slightly detuned pairs for warmth, swelling in and
            // fading out across the bar line into the next chord.
            for (var k = 0; k < triad.Length; k++)
            {
                var frequency = Frequency(root - 12 + triad[k]);
                Pad(samples, table, barStart, (int)(barSamples * 1.15f), frequency, 0.045f, sampleRate);
            }

            // Bass on beats one and three.
            for (var beat = 0; beat < BEATS_PER_BAR; beat += 2)
            {
                Pluck(samples, table, barStart + (int)(beat * BEAT * sampleRate), Frequency(root - 24), 0.22f, 5f, 0.9f, sampleRate);
            }

            // Bell arpeggio in eighths, an octave above the root.
            for (var step = 0; step < arpeggio.Length; step++)
            {
                var index = arpeggio[step];
                var semitone = index < triad.Length ? triad[index] : 12;
                var start = barStart + (int)(step * BEAT / 2f * sampleRate);
                var accent = step % 2 == 0 ? 0.11f : 0.08f;
                Bell(samples, table, start, Frequency(root + 12 + semitone), accent, sampleRate);
            }
        }

        Normalise(samples, 0.8f);
        return new AudioClip(name, samples, 1, sampleRate);
    }

    private static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static float[] SineTable()
    {
        var table = new float[TABLE_SIZE];
        for (var i = 0; i < TABLE_SIZE; i++) table[i] = MathF.Sin(2f * MathF.PI * i / TABLE_SIZE);
        return table;
    }

    // Phases are 32-bit fixed-point turns: they wrap by themselves, and the top bits index the table. A harmonic is
    // the same phase shifted left.
    private static uint PhaseStep(float frequency, int sampleRate) => (uint)(frequency / sampleRate * 4294967296.0);

    private static float Sine(float[] table, uint phase) => table[phase >> TABLE_SHIFT];

    private static void Pad(float[] samples, float[] table, int start, int count, float frequency, float amplitude, int sampleRate)
    {
        var attack = 1f / (0.35f * sampleRate);
        var release = 1f / (0.5f * sampleRate);
        // Two voices a few cents apart beat slowly against each other, which makes the pad sound warm.
        var lowStep = PhaseStep(frequency * 0.998f, sampleRate);
        var highStep = PhaseStep(frequency * 1.002f, sampleRate);
        var low = 0u;
        var high = 0u;
        var at = start % samples.Length;
        for (var i = 0; i < count; i++)
        {
            var envelope = Math.Min(1f, i * attack) * Math.Min(1f, (count - i) * release);
            var value = Sine(table, low) + Sine(table, high) + 0.2f * (Sine(table, low << 1) + Sine(table, high << 1));
            samples[at] += value * amplitude * envelope;
            low += lowStep;
            high += highStep;
            if (++at == samples.Length) at = 0;
        }
    }

    private static void Pluck(float[] samples, float[] table, int start, float frequency, float amplitude, float decay, float seconds, int sampleRate)
    {
        var count = (int)(seconds * sampleRate);
        var step = PhaseStep(frequency, sampleRate);
        var phase = 0u;
        // Exponential decays kept as running products: one multiply a sample instead of an exp.
        var fall = MathF.Exp(-decay / sampleRate);
        var level = 1f;
        var attack = 1f / (0.006f * sampleRate);
        var release = 1f / (0.05f * sampleRate);
        var at = start % samples.Length;
        for (var i = 0; i < count; i++)
        {
            var envelope = Math.Min(1f, i * attack) * level * Math.Min(1f, (count - i) * release);
            samples[at] += (Sine(table, phase) + 0.35f * Sine(table, phase << 1)) * amplitude * envelope;
            phase += step;
            if (++at == samples.Length) at = 0;
            level *= fall;
        }
    }

    private static void Bell(float[] samples, float[] table, int start, float frequency, float amplitude, int sampleRate)
    {
        var count = (int)(0.9f * sampleRate);
        var step = PhaseStep(frequency, sampleRate);
        var phase = 0u;
        var fall = MathF.Exp(-4.5f / sampleRate);
        var partialFall = MathF.Exp(-6f / sampleRate);
        var level = 1f;
        var partial = 0.25f;
        var attack = 1f / (0.004f * sampleRate);
        var release = 1f / (0.05f * sampleRate);
        var at = start % samples.Length;
        for (var i = 0; i < count; i++)
        {
            var envelope = Math.Min(1f, i * attack) * level * Math.Min(1f, (count - i) * release);
            // A quiet partial at 3x gives the tone a soft bell colour that fades faster than the fundamental.
            var value = Sine(table, phase) + partial * Sine(table, unchecked(phase * 3u));
            samples[at] += value * amplitude * envelope;
            phase += step;
            if (++at == samples.Length) at = 0;
            level *= fall;
            partial *= partialFall;
        }
    }

    private static void Normalise(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f) return;
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
