using Ludix.AudioSystem;
using Ludix.Core;

namespace Corvane.Modules.Audio;

/// <summary>
/// One pooled sound source of the audio controller: a surviving object "[AUDIO SOURCE OBJECT]" with a source, and
/// what it plays now (the audio type and the clip's own share of the type's volume), so a volume change can reach it.
/// </summary>
public sealed class AudioSourceCase
{
    public const string OBJECT_NAME = "[AUDIO SOURCE OBJECT]";

    private readonly GameObject sourceObject;

    public AudioSourceCase()
    {
        sourceObject = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(sourceObject);
        AudioSource = sourceObject.AddComponent<AudioSource>();
    }

    public AudioSource AudioSource { get; }

    public AudioType Type { get; private set; } = AudioType.Sound;

    /// <summary>The playing clip's share of its type's volume.</summary>
    public float VolumePercentage { get; private set; } = 1f;

    public bool IsPlaying => !IsDestroyed && AudioSource.IsPlaying;

    /// <summary>Its object was destroyed (by a rebuild that destroyed surviving objects): the pool replaces it.</summary>
    public bool IsDestroyed => sourceObject.IsDestroyed || sourceObject.IsDestroying;

    /// <summary>Plays a clip once at the type's volume times the clip's share.</summary>
    public void Play(AudioClip clip, AudioType type, float typeVolume, float volumePercentage, float pitch)
    {
        // Let go of the finished voice first, so the new volume is not sent to it.
        AudioSource.Stop();
        Type = type;
        VolumePercentage = volumePercentage;
        AudioSource.Loop = false;
        AudioSource.Pitch = pitch;
        AudioSource.Clip = clip;
        AudioSource.Volume = typeVolume * volumePercentage;
        AudioSource.Play();
    }

    /// <summary>A new volume of the type this case plays.</summary>
    public void ApplyTypeVolume(float typeVolume) => AudioSource.Volume = typeVolume * VolumePercentage;

    public void Destroy()
    {
        if (!IsDestroyed) GameObject.Destroy(sourceObject);
    }
}
