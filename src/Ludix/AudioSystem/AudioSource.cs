/*
 * Passes one component's playback settings to the static Audio class and remembers only the main
 * clip's voice handle, with -1 for none. One-shots drop their handle, so Stop, Volume and
 * IsPlaying do not reach them.
 */
using Ludix.Core;
namespace Ludix.AudioSystem;

/// <summary>Plays clips: one main clip (optionally looping) and any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    private int voice = -1;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Audio.SetVolume(voice, volume);
        }
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool IsPlaying => Audio.IsPlaying(voice);

    public void Play()
    {
        // The old voice ends even when Clip is null or Mute is set, so nothing replaces it then.
        Stop();
        if (Clip == null || Mute) return;
        voice = Audio.Play(Clip, volume, Pitch, Loop);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Mute) return;
        Audio.Play(clip, Math.Clamp(volume * volumeScale, 0f, 1f), Pitch, false);
    }

    public void Stop()
    {
        Audio.Stop(voice);
        voice = -1;
    }

    protected internal override void OnDisable() => Stop();
}
