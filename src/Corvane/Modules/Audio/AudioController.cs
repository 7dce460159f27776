using Corvane.Modules.Session;
using Corvane.Modules.Tweening.Easing;
using Ludix.AudioSystem;

namespace Corvane.Modules.Audio;

/// <summary>
/// The audio service: plays one-shot sound effects from a pool of surviving sources that only grows, keeps one volume
/// per audio type (saved in the "audio" save object) and tells listeners when a volume changes. Started once per run
/// by the "Audio Controller" module; without a clip set it stays silent for the run. The state is the run's
/// <see cref="AudioMixer"/>.
/// </summary>
public static class AudioController
{
    /// <summary>The volume of a type nobody has set.</summary>
    public const float DEFAULT_VOLUME = 1f;

    public const float DEFAULT_MAX_DISTANCE = 500f;
    public const float DEFAULT_SPREAD = 0f;

    private static readonly EasingCurve defaultRolloffCurve = new([new EasingCurveKey(0f, 1f), new EasingCurveKey(1f, 0f)], EasingCurve.Mode.Linear);

    /// <summary>Raised with the audio type and its new volume after <see cref="SetVolume"/>.</summary>
    public static event Action<AudioType, float>? VolumeChanged
    {
        add => Mixer.VolumeChanged += value;
        remove
        {
            // A music source destroyed after the cold start has nothing to leave and must not begin a new run.
            if (Found is { } mixer) mixer.VolumeChanged -= value;
        }
    }

    /// <summary>The clip set; null until a start with clips.</summary>
    public static AudioClips? AudioClips => Found?.AudioClips;

    /// <summary>The pooled sources, oldest first (the pool only grows during a run).</summary>
    public static IReadOnlyList<AudioSourceCase> AudioSources => Found?.AudioSources ?? Array.Empty<AudioSourceCase>();

    /// <summary>
    /// The 3D defaults a positional source would get. The engine mixes every source flat and the game plays every
    /// effect non-positional, so they are kept for a positional source and change nothing the player hears today.
    /// </summary>
    public static float MaxDistance => Found?.MaxDistance ?? DEFAULT_MAX_DISTANCE;

    public static float Spread => Found?.Spread ?? DEFAULT_SPREAD;

    public static EasingCurve RolloffCurve => Found?.RolloffCurve ?? defaultRolloffCurve;

    /// <summary>A straight fall from full volume at the source to silence at the maximum distance.</summary>
    public static EasingCurve DefaultRolloffCurve => defaultRolloffCurve;

    private static AudioMixer Mixer => GameSession.Current.Get<AudioMixer>();

    private static AudioMixer? Found => GameSession.FindCurrent<AudioMixer>();

    public static void OverrideDefault3DAudioSettings(float maxDistance, float spread, EasingCurve rolloffCurve) => Mixer.OverrideDefault3DAudioSettings(maxDistance, spread, rolloffCurve);

    /// <summary>
    /// Starts the service: takes the volumes from the "audio" save object and creates the first pooled sources.
    /// Without clips it logs why and nothing plays for the rest of the run.
    /// </summary>
    public static void Init(AudioClips? clips, int audioSourcesPoolSize) => Mixer.Init(clips, audioSourcesPoolSize);

    /// <summary>
    /// Plays a clip once as a flat sound effect at the effects' volume times <paramref name="volumePercentage"/>. A
    /// positive <paramref name="minDelay"/> skips the play when the same clip started less than that many seconds ago.
    /// </summary>
    public static void PlaySound(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f) => Found?.PlaySound(clip, volumePercentage, pitch, minDelay);

    public static float GetVolume(AudioType audioType) => Found?.GetVolume(audioType) ?? DEFAULT_VOLUME;

    /// <summary>On means full volume: a type turned down at all counts as off (the settings switch only 1 and 0).</summary>
    public static bool IsAudioTypeActive(AudioType audioType) => GetVolume(audioType) == 1f;

    /// <summary>
    /// Sets a type's volume (clamped to 0..1): the sources playing that type follow at once, the save is marked dirty
    /// and the listeners are told. A volume that is not a number is refused with a log line and changes nothing.
    /// </summary>
    public static void SetVolume(AudioType audioType, float volume) => Mixer.SetVolume(audioType, volume);

    /// <summary>Forgets the pool (destroying its objects), the clips, the volumes, the save object, every listener and the music sources.</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<AudioMixer>();
        GameSession.ForgetCurrent<MusicSelection>();
    }
}
