using System.Numerics;
using Ludix.AudioSystem;
using Ludix.Diagnostics;
using Ludix.Timing;

namespace Corvane.Modules.Audio;

/// <summary>
/// A one-shot player for effects that fire in bursts (the coin cloud's arrivals): it can skip plays that come too
/// close together and raise the pitch step by step while the burst goes on. Times are real time, so it works while
/// the game is paused.
/// </summary>
public sealed class AudioClipHandler
{
    public AudioType audioType = AudioType.Sound;

    /// <summary>The clip's share of its type's volume.</summary>
    public float clipVolume = 1f;

    /// <summary>Turns on the minimum delay and the dynamic pitch; without it every play is at pitch 1.</summary>
    public bool advancedSettings;

    /// <summary>Seconds that must pass between two plays.</summary>
    public float minDelay;

    public bool dynamicPitch;

    /// <summary>The pitch of the first step (X) and of the last (Y).</summary>
    public Vector2 pitchRange = new(1f, 1.5f);

    public int pitchSteps = 5;

    /// <summary>Seconds without a play after which the pitch starts again from the first step.</summary>
    public float pitchResetTime = 0.5f;

    /// <summary>Plays on this source instead of the controller's pool.</summary>
    public AudioSource? customAudioSource;

    private float lastPlayedTime = float.NegativeInfinity;
    private int currentPitchStep;
    private float lastPitchStepTime = float.NegativeInfinity;

    public void Play(AudioClip? clip)
    {
        var pitch = 1f;
        if (advancedSettings)
        {
            var now = Time.RealtimeSinceStartup;
            // A clock that went back (a new engine after a restart) never holds a play back.
            if (now >= lastPlayedTime && now - lastPlayedTime < minDelay) return;
            lastPlayedTime = now;
            if (dynamicPitch) pitch = NextPitch(now);
        }

        if (customAudioSource == null)
        {
            AudioController.PlaySound(clip, clipVolume, pitch);
            return;
        }
        if (clip == null)
        {
            Log.Error("[AudioController]: Audio clip is null");
            return;
        }
        customAudioSource.Pitch = pitch;
        customAudioSource.Volume = AudioController.GetVolume(audioType) * clipVolume;
        customAudioSource.PlayOneShot(clip);
    }

    private float NextPitch(float now)
    {
        var inWindow = now >= lastPitchStepTime && now - lastPitchStepTime <= pitchResetTime;
        currentPitchStep = inWindow ? Math.Min(currentPitchStep + 1, Math.Max(pitchSteps, 0)) : 0;
        lastPitchStepTime = now;
        var t = pitchSteps > 0 ? currentPitchStep / (float)pitchSteps : 0f;
        return pitchRange.X + (pitchRange.Y - pitchRange.X) * t;
    }
}
