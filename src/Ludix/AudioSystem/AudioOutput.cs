namespace Ludix.AudioSystem;

/// <summary>
/// One engine's sound: the backend its host opened (none: every play is silent) and what was played, so tests read what
/// would have sounded. The static <see cref="Audio"/> plays through the running engine's.
/// </summary>
public sealed class AudioOutput
{
    private IAudioBackend? backend;

    public bool HasDevice => backend != null;

    /// <summary>Every clip started since the backend was set, in order (tests read what would have sounded).</summary>
    public int PlayCount { get; private set; }

    public string? LastClipName { get; private set; }

    public void SetBackend(IAudioBackend? audioBackend)
    {
        backend = audioBackend;
        PlayCount = 0;
        LastClipName = null;
    }

    internal int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        PlayCount++;
        LastClipName = clip.Name;
        return backend?.Play(clip, volume, pitch, loop) ?? -1;
    }

    internal void Stop(int voice)
    {
        if (voice >= 0) backend?.Stop(voice);
    }

    internal bool IsPlaying(int voice) => voice >= 0 && backend != null && backend.IsPlaying(voice);

    internal void SetVolume(int voice, float volume)
    {
        if (voice >= 0) backend?.SetVolume(voice, volume);
    }

    internal void Update() => backend?.Update();
}
