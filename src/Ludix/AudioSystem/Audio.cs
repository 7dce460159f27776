using Ludix.Core;

namespace Ludix.AudioSystem;

/// <summary>
/// The running engine's sound (<see cref="Engine.Audio"/>); without a device every play is silent. With no engine
/// nothing plays, nothing is counted and a backend set then is not kept: the next engine's host sets its own.
/// </summary>
public static class Audio
{
    private static AudioOutput? Output => Engine.CurrentOrNull?.Audio;

    public static bool HasDevice => Output?.HasDevice ?? false;

    /// <summary>Every clip started since the backend was set, in order (tests read what would have sounded).</summary>
    public static int PlayCount => Output?.PlayCount ?? 0;

    public static string? LastClipName => Output?.LastClipName;

    public static void SetBackend(IAudioBackend? audioBackend) => Output?.SetBackend(audioBackend);

    internal static int Play(AudioClip clip, float volume, float pitch, bool loop) => Output?.Play(clip, volume, pitch, loop) ?? -1;

    internal static void Stop(int voice) => Output?.Stop(voice);

    internal static bool IsPlaying(int voice) => Output?.IsPlaying(voice) ?? false;

    internal static void SetVolume(int voice, float volume) => Output?.SetVolume(voice, volume);

    internal static void Update() => Output?.Update();
}
