using Corvane.Modules.Tweening.Easing;

namespace Corvane.Modules.Audio;

/// <summary>The "Audio Controller" start-up module: starts the audio service with the project's clips; it runs after the save store.</summary>
[RegisterModule(MODULE_NAME, core: true, order: 0)]
public sealed class AudioInitModule : InitModule
{
    public const string MODULE_NAME = "Audio Controller";

    public const int DEFAULT_POOL_SIZE = 4;

    /// <summary>The project's sound effects; without them the run is silent (and says so).</summary>
    public AudioClips? audioSettings;

    /// <summary>Sources created at start; more join when every one is busy.</summary>
    public int audioSourcesPoolSize = DEFAULT_POOL_SIZE;

    public float maxDistance = AudioController.DEFAULT_MAX_DISTANCE;

    public float spread = AudioController.DEFAULT_SPREAD;

    public EasingCurve rolloffCurve = AudioController.DefaultRolloffCurve;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent()
    {
        AudioController.OverrideDefault3DAudioSettings(maxDistance, spread, rolloffCurve);
        AudioController.Init(audioSettings, audioSourcesPoolSize);
    }
}
