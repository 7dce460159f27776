/*
 * Exercises the static Haptic service through a recording wrapper, so assertions compare short
 * text lines instead of real vibrations. The usual path is Start: it reloads the save store from
 * the temporary folder, clears the service's statics and initialises a new recorder with an
 * emptied call list. Because the switch lives in the save, running Start again after a Save plays
 * the part of a second launch of the game. The statics are shared by the whole process, so they
 * are cleared before and after a test.
 */
using Corvane.Modules.Haptics;
using Corvane.Modules.Save;
using Corvane.Tests.Save;
using Ludix.Diagnostics;

namespace Corvane.Tests.Feedback;

/// <summary>The vibration service: the player's switch, its "haptic" save on real files, the wrapper's guard, the desktop's no-op.</summary>
[Collection(EngineCollection.Name)]
public sealed class HapticTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, and new for each test case, because xUnit builds a
    /// fresh instance per case.
    /// </summary>
    private readonly SaveFolder folder = new();

    public HapticTests() => Haptic.ResetForColdStart();

    public void Dispose()
    {
        Haptic.ResetForColdStart();
        folder.Dispose();
    }

    /// <summary>
    /// Pairs a way of calling Play with the line the recorder writes for it. Both pattern forms end
    /// as the same string, so "pattern" and "pattern id" expect the same text.
    /// </summary>
    public static TheoryData<string, string> Plays => new()
    {
        { "data", "play 0.14 0.6" },
        { "duration and intensity", "play 0.3 1" },
        { "pattern", "pattern light" },
        { "pattern id", "pattern light" },
    };

    private static void PlayBy(string kind)
    {
        switch (kind)
        {
            case "data": Haptic.Play(Haptic.HAPTIC_MEDIUM); break;
            case "duration and intensity": Haptic.Play(0.3f, 1f); break;
            case "pattern": Haptic.Play(Haptic.PATTERN_LIGHT); break;
            default: Haptic.Play("light"); break;
        }
    }

    /// <summary>Starts the service as a new run would: the store loads the folder's file, then the module starts.</summary>
    private RecordingHapticWrapper Start()
    {
        // The store has to be loaded first, because the recorder's Start falls back to a clear
        // save when none is loaded, and the switch on disk would then be ignored.
        folder.Restart();
        Haptic.ResetForColdStart();
        return RecordingHapticWrapper.Start();
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void Switched_off_no_play_reaches_the_wrapper_and_switched_on_again_the_next_one_does(string kind, string expected)
    {
        var wrapper = Start();
        Haptic.IsActive = false;
        PlayBy(kind);
        // Empty means the play was dropped: Start has already removed the init and register lines
        // from the list.
        Assert.Empty(wrapper.Calls);

        Haptic.IsActive = true;
        PlayBy(kind);
        Assert.Equal(new[] { expected }, wrapper.Calls);
    }

    [Fact]
    public void The_switch_survives_restarts_through_the_haptic_save()
    {
        var changes = new List<bool>();
        var wrapper = Start();
        Assert.True(Haptic.IsActive, "a fresh install vibrates");
        Haptic.StateChanged += changes.Add;

        Haptic.IsActive = false;
        Assert.True(SaveController.IsSaveRequired);
        Assert.True(SaveController.Save());
        // One change gives one event carrying the new value. The check comes before the next
        // Start, which drops this listener.
        Assert.Equal(new[] { false }, changes);

        // The second launch reads the file just written, so a false here can come from nowhere but
        // the save.
        wrapper = Start();
        Assert.False(Haptic.IsActive);
        Haptic.Play(Haptic.HAPTIC_HARD);
        Assert.Empty(wrapper.Calls);

        Haptic.IsActive = true;
        Haptic.Play(Haptic.HAPTIC_HARD);
        Assert.Equal(new[] { "play 0.14 0.8" }, wrapper.Calls);
        Assert.True(SaveController.Save());

        Start();
        Assert.True(Haptic.IsActive);
        Assert.True(SaveController.GetSaveObject<HapticSave>(HapticSave.SAVE_NAME)!.IsActive);
    }

    [Fact]
    public void A_start_with_a_wrapper_registers_the_light_pattern_and_a_verbose_switch_logs_its_state()
    {
        // The start is spelled out here because the shared helper clears the recorded calls, which
        // would lose the "init" and "register light" lines checked below.
        folder.Restart();
        new HapticInitModule { verboseLogging = true }.CreateComponent();
        Assert.True(Haptic.VerboseLogging);
        var wrapper = new RecordingHapticWrapper();
        Haptic.Init(wrapper);

        Assert.True(Haptic.IsInitialized);
        Assert.Equal(new[] { "init", "register light" }, wrapper.Calls);
        Haptic.IsActive = false;
        Assert.Contains(new LogEntry(LogLevel.Info, "[Haptic]: Haptic state changed: Disabled"), folder.Log.Entries);
    }

    [Fact]
    public void Without_a_vibrator_the_module_warns_once_and_every_play_is_silent()
    {
        folder.Restart();
        // Entries logged while the store loaded are skipped by this count, so the comparison
        // covers the module start and the six plays together.
        var before = folder.Log.Entries.Count;
        new HapticInitModule().CreateComponent();

        for (var i = 0; i < 3; i++)
        {
            Haptic.Play(Haptic.HAPTIC_LIGHT);
            Haptic.Play(Haptic.PATTERN_LIGHT);
        }

        Assert.False(Haptic.IsInitialized);
        Assert.True(Haptic.IsActive, "the player's switch still works without a vibrator");
        Assert.Equal(new[] { new LogEntry(LogLevel.Warning, "[Haptic]: Unsupported platform") }, folder.Log.Entries.Skip(before));
    }

    [Fact]
    public void The_cold_start_forgets_the_switch_and_every_listener()
    {
        Start();
        var heard = 0;
        Haptic.StateChanged += _ => heard++;

        Haptic.ResetForColdStart();

        Assert.False(Haptic.IsActive);
        Assert.False(Haptic.IsInitialized);
        // The store is still loaded, so the switch comes back as true from the fresh save. Setting
        // it to false is then a real change that a surviving listener would have heard.
        RecordingHapticWrapper.Start();
        Haptic.IsActive = false;
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_failing_platform_call_is_logged_and_the_game_goes_on()
    {
        var wrapper = Start();
        wrapper.FailPlays = true;

        Haptic.Play(Haptic.HAPTIC_LIGHT);

        var errors = folder.Log.Messages(LogLevel.Error).ToList();
        // One failed play logs two errors: the wrapper's own message first, then the exception
        // text. The exception does not reach the caller.
        Assert.Equal(2, errors.Count);
        Assert.Equal("[Haptic]: Failed to play haptic!", errors[0]);
        Assert.Contains("vibrator gone", errors[1]);
    }
}
