namespace Ludix.AudioSystem;

/// <summary>The current sound backend; without a device every play is silent.</summary>
public static class Audio
{
    private static IAudioBackend? backend;

    public static bool HasDevice => backend != null;

    /// <summary>Every clip started since the backend was set, in order (tests read what would have sounded).</summary>
    public static int PlayCount { get; private set; }

    public static string? LastClipName { get; private set; }

    public static void SetBackend(IAudioBackend? audioBackend)
    {
        backend = audioBackend;
        PlayCount = 0;
        LastClipName = null;
    }

    internal static int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        PlayCount++;
        LastClipName = clip.Name;
        return backend?.Play(clip, volume, pitch, loop) ?? -1;
    }

    internal static void Stop(int voice)
    {
        if (voice >= 0) backend?.Stop(voice);
    }

    internal static bool IsPlaying(int voice) => voice >= 0 && backend != null && backend.IsPlaying(voice);

    internal static void SetVolume(int voice, float volume)
    {
        if (voice >= 0) backend?.SetVolume(voice, volume);
    }

    internal static void Update() => backend?.Update();
}
