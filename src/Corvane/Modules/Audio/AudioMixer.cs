using Corvane.Modules.Save;
using Corvane.Modules.Tweening.Easing;
using Ludix.AudioSystem;
using Ludix.Diagnostics;

namespace Corvane.Modules.Audio;

/// <summary>
/// The sound of this run: the pool of surviving one-shot sources (it only grows), a volume per audio type with the
/// "audio" save object that keeps them, the clip set, the 3D defaults and the listeners of volume changes.
/// <see cref="AudioController"/> is its front; ending the run destroys the pooled sources.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private readonly List<AudioSourceCase> audioSourcesPool = new();
    private readonly Dictionary<AudioType, float> volumeDictionary = new();
    // When each clip last started, for the callers that ask for a minimum delay between two plays.
    private readonly Dictionary<AudioClip, float> lastPlayTimes = new();
    private AudioClips? audioClips;
    private AudioSave? save;
    private float maxDistance = AudioController.DEFAULT_MAX_DISTANCE;
    private float spread = AudioController.DEFAULT_SPREAD;
    private EasingCurve rolloffCurve = AudioController.DefaultRolloffCurve;

    /// <summary>Raised with the audio type and its new volume after <see cref="SetVolume"/>.</summary>
    public event Action<AudioType, float>? VolumeChanged;

    /// <summary>The clip set; null until a start with clips.</summary>
    public AudioClips? AudioClips => audioClips;

    /// <summary>The pooled sources, oldest first (the pool only grows during a run).</summary>
    public IReadOnlyList<AudioSourceCase> AudioSources => audioSourcesPool;

    /// <summary>
    /// The 3D defaults a positional source would get. The engine mixes every source flat and the game plays every
    /// effect non-positional, so they are kept for a positional source and change nothing the player hears today.
    /// </summary>
    public float MaxDistance => maxDistance;

    public float Spread => spread;

    public EasingCurve RolloffCurve => rolloffCurve;

    public void OverrideDefault3DAudioSettings(float maxDistance, float spread, EasingCurve rolloffCurve)
    {
        ArgumentNullException.ThrowIfNull(rolloffCurve);
        if (!float.IsFinite(maxDistance) || maxDistance <= 0f) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The maximum distance must be a positive number.");
        if (!float.IsFinite(spread) || spread is < 0f or > 360f) throw new ArgumentOutOfRangeException(nameof(spread), spread, "The spread is an angle from 0 to 360 degrees.");
        this.maxDistance = maxDistance;
        this.spread = spread;
        this.rolloffCurve = rolloffCurve;
    }

    /// <summary>
    /// Starts the service: takes the volumes from the "audio" save object and creates the first pooled sources.
    /// Without clips it logs why and nothing plays for the rest of the run.
    /// </summary>
    public void Init(AudioClips? clips, int audioSourcesPoolSize)
    {
        if (clips == null)
        {
            Log.Error("[AudioController]: Audio Clips is NULL! Please assign audio clips scriptable on Audio Controller script.");
            return;
        }
        if (audioClips != null)
        {
            Log.Warning("[AudioController]: Already started; the second start is ignored.");
            return;
        }
        if (audioSourcesPoolSize < 0)
        {
            Log.Error($"[AudioController]: The pool size must be zero or more, not {audioSourcesPoolSize}; sources are created as sounds need them.");
            audioSourcesPoolSize = 0;
        }

        // Before the store has loaded, GetSaveObject reports it; the volumes then live for this run only.
        save = SaveController.GetSaveObject<AudioSave>(AudioSave.SAVE_NAME) ?? new AudioSave();
        ReadVolumes(save);
        save.Attach(volumeDictionary);

        for (var i = 0; i < audioSourcesPoolSize; i++) audioSourcesPool.Add(new AudioSourceCase());
        audioClips = clips;
    }

    /// <summary>
    /// Plays a clip once as a flat sound effect at the effects' volume times <paramref name="volumePercentage"/>. A
    /// positive <paramref name="minDelay"/> skips the play when the same clip started less than that many seconds ago.
    /// </summary>
    public void PlaySound(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f)
    {
        // Not started, or started without clips (logged then): the run is silent.
        if (audioClips == null) return;
        if (clip == null)
        {
            Log.Error("[AudioController]: Audio clip is null");
            return;
        }
        if (minDelay > 0f)
        {
            var now = Ludix.Timing.Time.RealtimeSinceStartup;
            if (lastPlayTimes.TryGetValue(clip, out var last) && now >= last && now - last < minDelay) return;
            lastPlayTimes[clip] = now;
        }
        FreeSource().Play(clip, AudioType.Sound, GetVolume(AudioType.Sound), volumePercentage, pitch);
    }

    public float GetVolume(AudioType audioType) => volumeDictionary.TryGetValue(audioType, out var volume) ? volume : AudioController.DEFAULT_VOLUME;

    /// <summary>On means full volume: a type turned down at all counts as off (the settings switch only 1 and 0).</summary>
    public bool IsAudioTypeActive(AudioType audioType) => GetVolume(audioType) == 1f;

    /// <summary>
    /// Sets a type's volume (clamped to 0..1): the sources playing that type follow at once, the save is marked dirty
    /// and the listeners are told. A volume that is not a number is refused with a log line and changes nothing.
    /// </summary>
    public void SetVolume(AudioType audioType, float volume)
    {
        if (!float.IsFinite(volume))
        {
            Log.Error($"[AudioController]: Volume {volume} for {audioType} is not a number; the volume stays {GetVolume(audioType)}.");
            return;
        }
        volume = Math.Clamp(volume, 0f, 1f);
        for (var i = 0; i < audioSourcesPool.Count; i++)
        {
            var source = audioSourcesPool[i];
            if (source.Type == audioType && source.IsPlaying) source.ApplyTypeVolume(volume);
        }
        volumeDictionary[audioType] = volume;
        if (save != null) SaveController.MarkAsSaveIsRequired();
        VolumeChanged?.Invoke(audioType, volume);
    }

    /// <summary>The run is over: the pooled sources' objects go.</summary>
    public void Dispose()
    {
        foreach (var source in audioSourcesPool) source.Destroy();
        audioSourcesPool.Clear();
    }

    private void ReadVolumes(AudioSave audioSave)
    {
        volumeDictionary.Clear();
        if (audioSave.VolumeDatas == null) return;
        foreach (var data in audioSave.VolumeDatas)
        {
            // A damaged entry keeps its type at the default volume; the next write replaces it with a sound one.
            if (data == null || !Enum.IsDefined(data.AudioType) || !float.IsFinite(data.Volume))
            {
                Log.Warning($"[AudioController]: A saved volume ({(data == null ? "empty" : data.AudioType + " " + data.Volume)}) is not usable and is ignored.");
                continue;
            }
            volumeDictionary[data.AudioType] = Math.Clamp(data.Volume, 0f, 1f);
        }
    }

    /// <summary>The first pooled source that is not playing; a new one joins the pool when all are busy.</summary>
    private AudioSourceCase FreeSource()
    {
        for (var i = 0; i < audioSourcesPool.Count; i++)
        {
            var source = audioSourcesPool[i];
            if (source.IsDestroyed)
            {
                source = audioSourcesPool[i] = new AudioSourceCase();
                return source;
            }
            if (!source.IsPlaying) return source;
        }
        var created = new AudioSourceCase();
        audioSourcesPool.Add(created);
        return created;
    }
}
