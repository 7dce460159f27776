using Corvane.Modules.Audio;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Corvane.Tests.LevelSystem;
using Corvane.Tests.Save;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Hosting;

namespace Corvane.Tests.Feedback;

/// <summary>
/// A headless engine with a recording sound device, the tween driver, and the save store over a temporary data
/// folder; every static is reset on creation and on dispose.
/// </summary>
internal sealed class AudioScene : IDisposable
{
    public AudioScene()
    {
        Folder = new SaveFolder();
        GameStatics.Reset();
        Host = new HeadlessHost();
        Device = RecordingAudioBackend.Install();
        var initializer = new GameObject("Initializer");
        GameObject.DontDestroyOnLoad(initializer);
        Tween.Create(initializer, new TweenInitModule());
        Folder.Restart();
    }

    public SaveFolder Folder { get; }

    public HeadlessHost Host { get; }

    public RecordingAudioBackend Device { get; }

    /// <summary>A one-sample clip: the recording device does not care how long it is.</summary>
    public static AudioClip Clip(string name) => new(name, new float[64], 1, 44100);

    /// <summary>Starts the audio service the way its module does, over the store's current save.</summary>
    public static void StartAudio(int poolSize = AudioInitModule.DEFAULT_POOL_SIZE) =>
        new AudioInitModule { audioSettings = new AudioClips { buttonSound = Clip("button") }, audioSourcesPoolSize = poolSize }.CreateComponent();

    /// <summary>Writes the save, forgets every static as a new process would and starts the store and the audio again.</summary>
    public void Restart()
    {
        Assert.True(SaveController.Save());
        AudioController.ResetForColdStart();
        Host.RunFrames(1);
        Folder.Restart();
        StartAudio();
    }

    public void Dispose()
    {
        Audio.SetBackend(null);
        Host.Dispose();
        GameStatics.Reset();
        Folder.Dispose();
    }
}
