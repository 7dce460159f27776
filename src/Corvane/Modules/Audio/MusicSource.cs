using Corvane.Callbacks;
using Corvane.Modules.Session;
using Corvane.Modules.Tweening;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Audio;

/// <summary>
/// A scene's music: a looping sound source that follows the music volume. One music source is active at a time;
/// activating another silences the previous one and fades the new one in. Fades run on real time, so music still
/// fades while a popup has paused the game. Which source is the default and which plays is the run's <see cref="MusicSelection"/>.
/// </summary>
public sealed class MusicSource : Component
{
    public const float DEFAULT_FADE_DURATION = 0.3f;

    /// <summary>Starts and activates the source when the scene starts.</summary>
    public bool activateAutomatically;

    /// <summary>The source that plays the music; the object's own source when not set.</summary>
    public AudioSource? audioSource;

    private TweenCase? fadeTweenCase;
    // The source's volume as authored, kept at start: the music volume and fades scale it.
    private float volumeMultiplier = 1f;
    // Where the fades have taken the music (0 silent, 1 full).
    private float fadeValue = 1f;
    private bool isInitialized;
    private Action<AudioType, float>? volumeListener;

    /// <summary>The source that <see cref="ActivateDefault"/> activates.</summary>
    public static MusicSource? DefaultMusicSource => Alive(Found?.Default);

    public static MusicSource? ActiveMusicSource => Alive(Found?.Active);

    private static MusicSelection Selection => GameSession.Current.Get<MusicSelection>();

    private static MusicSelection? Found => GameSession.FindCurrent<MusicSelection>();

    /// <summary>A scene object that plays a clip as looping music at the given authored volume.</summary>
    public static MusicSource Create(string name, AudioClip clip, float volume, bool activateAutomatically = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var musicObject = new GameObject(name);
        var source = musicObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        var music = musicObject.AddComponent<MusicSource>();
        music.audioSource = source;
        music.activateAutomatically = activateAutomatically;
        return music;
    }

    /// <summary>Takes the sound source, makes it loop, and sets it to the music volume; from now on it follows that volume.</summary>
    public void Init()
    {
        if (isInitialized) return;
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource == null)
        {
            Log.Error($"[AudioController]: The music source '{Name}' has no sound source.");
            return;
        }
        isInitialized = true;
        audioSource.Loop = true;
        volumeMultiplier = audioSource.Volume;
        audioSource.Volume = AudioController.GetVolume(AudioType.Music) * volumeMultiplier;
        volumeListener = OnVolumeChanged;
        AudioController.VolumeChanged += volumeListener;
    }

    /// <summary>Makes this the playing music: the previous music stops, this one starts and fades in.</summary>
    public void Activate()
    {
        Init();
        if (audioSource == null || ActiveMusicSource == this) return;
        var previous = ActiveMusicSource;
        if (previous != null) previous.Silence();
        Selection.Active = this;
        SetVolume(0f);
        audioSource.Play();
        Fade(1f, DEFAULT_FADE_DURATION);
    }

    public static void ActivateDefault() => DefaultMusicSource?.Activate();

    public void SetAsDefault() => Selection.Default = this;

    public bool IsActive() => ActiveMusicSource == this;

    /// <summary>Fades the music to <paramref name="value"/> (0 silent, 1 full) in real time.</summary>
    public TweenCase? Fade(float value, float duration, float delay = 0f, SimpleCallback? onComplete = null)
    {
        fadeTweenCase.KillActive();
        fadeTweenCase = null;
        if (Tween.Instance == null || (duration <= 0f && delay <= 0f))
        {
            // Without the tween driver (or with nothing to wait for) the fade lands at once.
            SetVolume(value);
            onComplete?.Invoke();
            return null;
        }
        var fade = Tween.DoFloat(fadeValue, value, duration, SetVolume, delay, unscaledTime: true);
        fade.parentObject = GameObject;
        if (onComplete != null) fade.OnComplete(onComplete);
        return fadeTweenCase = fade;
    }

    /// <summary>Sets how far the fade has taken the music: the source plays at the music volume times this times its authored volume.</summary>
    public void SetVolume(float volume)
    {
        fadeValue = volume;
        if (audioSource != null) audioSource.Volume = AudioController.GetVolume(AudioType.Music) * volume * volumeMultiplier;
    }

    protected override void Start()
    {
        if (!activateAutomatically) return;
        Init();
        Activate();
    }

    protected override void OnDestroy()
    {
        fadeTweenCase.KillActive();
        if (volumeListener != null) AudioController.VolumeChanged -= volumeListener;
        Found?.Leave(this);
    }

    private void OnVolumeChanged(AudioType audioType, float volume)
    {
        if (audioType == AudioType.Music && audioSource != null) audioSource.Volume = volume * fadeValue * volumeMultiplier;
    }

    private void Silence()
    {
        fadeTweenCase.KillActive();
        fadeTweenCase = null;
        SetVolume(0f);
        audioSource?.Stop();
    }

    private static MusicSource? Alive(MusicSource? source) => source is { IsDestroyed: false } ? source : null;
}
