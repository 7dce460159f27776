namespace Corvane.Modules.Audio;

/// <summary>One saved volume of the "audio" save object.</summary>
public sealed class VolumeData
{
    public AudioType AudioType;

    public float Volume;

    public VolumeData() { }

    public VolumeData(AudioType audioType, float volume)
    {
        AudioType = audioType;
        Volume = volume;
    }
}
