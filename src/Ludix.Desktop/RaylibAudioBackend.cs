using System.Runtime.InteropServices;
using Ludix.AudioSystem;
using Ludix.Diagnostics;
using Raylib_cs;

namespace Ludix.Desktop;

/// <summary>
/// Sound through the Raylib audio device: each clip's PCM samples become one sound, and extra aliases of it let the
/// same clip play on several voices at once. Looping voices are restarted when they end. Main thread only.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MAX_VOICES_PER_CLIP = 8;
    private readonly List<ClipSounds> clips = new();
    private Voice[] voices = new Voice[32];
    private int lastHandle = -1;

    private sealed class ClipSounds
    {
        public Sound Main;
        public AudioClip Clip = null!;
        public readonly List<Sound> Aliases = new();
    }

    private struct Voice
    {
        public bool InUse;
        public int Handle;
        public Sound Sound;
        public bool Loop;
    }

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; null (and one warning in the log) when there is none.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        string? reason = null;
        try
        {
            // The device's and the sound system's own failure lines would bury the one warning below.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            reason = e.Message;
        }
        finally
        {
            AlsaMessages.Restore();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        Log.Warning(reason == null ? "No sound device is available: the game runs silent." : $"No sound device is available ({reason}): the game runs silent.");
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var sounds = SoundsOf(clip);
        if (sounds == null) return -1;
        var sound = FreeSound(sounds);
        if (sound == null) return -1;
        var s = sound.Value;
        // A finished voice that still names this sound lets go of it, so stopping it cannot cut the new one.
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].InUse && Same(voices[i].Sound, s)) voices[i] = default;
        }
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch > 0f ? pitch : 1f);
        Raylib.PlaySound(s);
        // Handles never repeat (slots do): a source still holding the handle of its finished voice must not stop,
        // query or turn down whichever voice took the slot after it.
        var handle = lastHandle = lastHandle == int.MaxValue ? 0 : lastHandle + 1;
        voices[FreeVoice()] = new Voice { InUse = true, Handle = handle, Sound = s, Loop = loop };
        return handle;
    }

    public void Stop(int voice)
    {
        var slot = SlotOf(voice);
        if (slot < 0) return;
        Raylib.StopSound(voices[slot].Sound);
        voices[slot] = default;
    }

    public bool IsPlaying(int voice)
    {
        var slot = SlotOf(voice);
        return slot >= 0 && (voices[slot].Loop || Raylib.IsSoundPlaying(voices[slot].Sound));
    }

    public void SetVolume(int voice, float volume)
    {
        var slot = SlotOf(voice);
        if (slot >= 0) Raylib.SetSoundVolume(voices[slot].Sound, Math.Clamp(volume, 0f, 1f));
    }

    private int SlotOf(int handle)
    {
        if (handle < 0) return -1;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].InUse && voices[i].Handle == handle) return i;
        }
        return -1;
    }

    public void Update()
    {
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.InUse || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else v = default;
        }
    }

    private unsafe ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSounds known) return known;
        var frames = clip.Samples.Length / clip.Channels;
        if (frames == 0) return null;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Warning($"The clip '{clip.Name}' could not be loaded into the sound device.");
                return null;
            }
            var sounds = new ClipSounds { Main = sound, Clip = clip };
            clip.BackendHandle = sounds;
            clips.Add(sounds);
            return sounds;
        }
    }

    private Sound? FreeSound(ClipSounds sounds)
    {
        if (!InVoice(sounds.Main) && !Raylib.IsSoundPlaying(sounds.Main)) return sounds.Main;
        foreach (var alias in sounds.Aliases)
        {
            if (!InVoice(alias) && !Raylib.IsSoundPlaying(alias)) return alias;
        }
        if (sounds.Aliases.Count + 1 >= MAX_VOICES_PER_CLIP) return null;
        var created = Raylib.LoadSoundAlias(sounds.Main);
        sounds.Aliases.Add(created);
        return created;
    }

    private bool InVoice(Sound sound)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].InUse && voices[i].Loop && Same(voices[i].Sound, sound)) return true;
        }
        return false;
    }

    private static unsafe bool Same(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private int FreeVoice()
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (!voices[i].InUse) return i;
        }
        var id = voices.Length;
        Array.Resize(ref voices, voices.Length * 2);
        return id;
    }

    public void Dispose()
    {
        foreach (var sounds in clips)
        {
            foreach (var alias in sounds.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(sounds.Main);
            sounds.Clip.BackendHandle = null;
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
