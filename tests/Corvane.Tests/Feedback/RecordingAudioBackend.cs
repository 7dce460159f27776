using Ludix.AudioSystem;

namespace Corvane.Tests.Feedback;

/// <summary>
/// A sound device that keeps every voice playing until the test ends it (or the source stops it) and records what
/// each voice was asked: the clip, its volume as it changes, the pitch and whether it loops.
/// </summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice(string clip, float volume, float pitch, bool loop)
    {
        public string Clip { get; } = clip;
        public float Volume { get; set; } = volume;
        public float Pitch { get; } = pitch;
        public bool Loop { get; } = loop;
        public bool Playing { get; set; } = true;
    }

    public List<Voice> Voices { get; } = new();

    public IEnumerable<Voice> Playing => Voices.Where(v => v.Playing);

    /// <summary>Installs a new recorder as the engine's sound device (after the host is created, which clears it).</summary>
    public static RecordingAudioBackend Install()
    {
        var backend = new RecordingAudioBackend();
        Audio.SetBackend(backend);
        return backend;
    }

    /// <summary>Every one-shot ends, as short effects do.</summary>
    public void FinishAll()
    {
        foreach (var voice in Voices) voice.Playing &= voice.Loop;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Voices.Add(new Voice(clip.Name, volume, pitch, loop));
        return Voices.Count - 1;
    }

    public void Stop(int voice) => Voices[voice].Playing = false;

    public bool IsPlaying(int voice) => Voices[voice].Playing;

    public void SetVolume(int voice, float volume) => Voices[voice].Volume = volume;

    public void Update() { }
}
