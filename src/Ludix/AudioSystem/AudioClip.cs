namespace Ludix.AudioSystem;

/// <summary>A sound made of PCM samples (interleaved floats in -1..1).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)(Channels * SampleRate);

    /// <summary>Backend data (an uploaded sound), owned by the audio backend.</summary>
    internal object? BackendHandle { get; set; }
}
