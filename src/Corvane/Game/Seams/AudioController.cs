using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Game.Seams;

/// <summary>
/// Plays one-shot sound effects through one persistent sound source. Volumes per audio type and the source pool arrive
/// with the audio module; until then every effect plays at full volume.
/// </summary>
public static class AudioController
{
    public const string SOURCE_OBJECT_NAME = "[AUDIO SOURCE OBJECT]";

    private static AudioSource? source;

    public static AudioClips? AudioClips { get; private set; }

    public static void Init(AudioClips audioClips) => AudioClips = audioClips;

    /// <summary>Plays a clip once as a flat sound; a missing clip is logged and nothing plays.</summary>
    public static void PlaySound(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f)
    {
        if (clip == null)
        {
            // Without a clip set (a build that has not set up audio yet) there is nothing to report per call.
            if (AudioClips != null) Log.Error("[AudioController]: Audio clip is null");
            return;
        }
        var audioSource = GetSource();
        audioSource.Pitch = pitch;
        audioSource.PlayOneShot(clip, volumePercentage);
    }

    public static void ResetForColdStart()
    {
        AudioClips = null;
        source = null;
    }

    private static AudioSource GetSource()
    {
        if (source != null && !source.IsDestroyed) return source;
        var sourceObject = new GameObject(SOURCE_OBJECT_NAME);
        GameObject.DontDestroyOnLoad(sourceObject);
        source = sourceObject.AddComponent<AudioSource>();
        return source;
    }
}
