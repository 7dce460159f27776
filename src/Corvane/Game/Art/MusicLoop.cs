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
                Pad(samples, table, barStart, (int)(barSamples * 1.15f), frequency * 0.998f, 0.045f, sampleRate);
                Pad(samples, table, barStart, (int)(barSamples * 1.15f), frequency * 1.002f, 0.045f, sampleRate);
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

    private static float Sine(float[] table, double phase) => table[(int)(phase * TABLE_SIZE) & (TABLE_SIZE - 1)];

    private static void Pad(float[] samples, float[] table, int start, int count, float frequency, float amplitude, int sampleRate)
    {
        var attack = 0.35f * sampleRate;
        var release = 0.5f * sampleRate;
        var step = frequency / sampleRate;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var envelope = Math.Min(1f, i / attack) * Math.Min(1f, (count - i) / release);
            var value = Sine(table, phase) + 0.2f * Sine(table, phase * 2.0);
            samples[(start + i) % samples.Length] += value * amplitude * envelope;
            phase += step;
            if (phase >= 1.0) phase -= 1.0;
        }
    }

    private static void Pluck(float[] samples, float[] table, int start, float frequency, float amplitude, float decay, float seconds, int sampleRate)
    {
        var count = (int)(seconds * sampleRate);
        var step = frequency / sampleRate;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sampleRate;
            var envelope = Math.Min(1f, t / 0.006f) * MathF.Exp(-t * decay) * Math.Min(1f, (count - i) / (0.05f * sampleRate));
            samples[(start + i) % samples.Length] += (Sine(table, phase) + 0.35f * Sine(table, phase * 2.0)) * amplitude * envelope;
            phase += step;
            if (phase >= 1.0) phase -= 1.0;
        }
    }

    private static void Bell(float[] samples, float[] table, int start, float frequency, float amplitude, int sampleRate)
    {
        var count = (int)(0.9f * sampleRate);
        var step = frequency / sampleRate;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sampleRate;
            var envelope = Math.Min(1f, t / 0.004f) * MathF.Exp(-t * 4.5f) * Math.Min(1f, (count - i) / (0.05f * sampleRate));
            // A quiet partial at 3x gives the tone a soft bell colour that fades faster than the fundamental.
            var value = Sine(table, phase) + 0.25f * MathF.Exp(-t * 6f) * Sine(table, phase * 3.0);
            samples[(start + i) % samples.Length] += value * amplitude * envelope;
            phase += step;
            if (phase >= 1.0) phase -= 1.0;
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
