namespace Ludix.AudioSystem;

/// <summary>What a host's sound device does for the engine. Voices are handles the backend hands out.</summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once per frame on the main thread (streams, finished voices).</summary>
    void Update();
}
