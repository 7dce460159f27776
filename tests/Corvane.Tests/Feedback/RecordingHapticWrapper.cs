using System.Globalization;
using Corvane.Modules.Haptics;
using Corvane.Modules.Save;

namespace Corvane.Tests.Feedback;

/// <summary>A platform vibrator that writes down every call it receives, in order, as short lines ("play 0.14 0.4").</summary>
internal sealed class RecordingHapticWrapper : BaseHapticWrapper
{
    public List<string> Calls { get; } = new();

    /// <summary>When set, a play fails inside the wrapper's guard the way a platform call can.</summary>
    public bool FailPlays { get; set; }

    /// <summary>Starts the vibration service with a new recorder (on a clear save when the store is not loaded yet).</summary>
    public static RecordingHapticWrapper Start()
    {
        if (!SaveController.IsSaveLoaded) SaveController.InitClear(0f);
        var wrapper = new RecordingHapticWrapper();
        Haptic.Init(wrapper);
        wrapper.Calls.Clear();
        return wrapper;
    }

    public override void Init() => Calls.Add("init");

    public override void Play(float duration, float intensity) => Try(() =>
    {
        if (FailPlays) throw new InvalidOperationException("vibrator gone");
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"play {duration} {intensity}"));
    }, "Failed to play haptic!");

    public override void Play(string patternID) => Calls.Add("pattern " + patternID);

    public override void RegisterPattern(HapticPattern pattern) => Calls.Add("register " + pattern.ID);
}
