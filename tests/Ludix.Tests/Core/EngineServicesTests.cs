/*
 * Checks that state reached through static fronts such as Time, Screen, Input and Clipboard
 * belongs to the current engine and does not leak into the next one. The theory pairs two helpers
 * by a state's name: Dirty changes that state in a first headless engine, and IsFresh tells
 * whether it reads as new, before and after a second engine replaces the first. The other test
 * writes to the fronts with no engine current and expects the defaults back, except for the data
 * folder, which belongs to the process.
 */
using System.Numerics;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.InputSystem;
using Ludix.Rendering;
using Ludix.UI;

namespace Ludix.Tests.Core;

/// <summary>
/// The fronts are static, so these tests must not overlap with others that make an engine; xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EngineServicesTests
{
    /// <summary>What a game leaves behind in its engine, and how a new engine must look instead.</summary>
    public static TheoryData<string> LeftBehind => new()
    {
        "time", "keys", "pointer", "synthetic pointer", "safe area", "full screen", "network", "frame rate", "play area", "clipboard", "sound", "camera", "event system",
    };

    [Theory]
    [MemberData(nameof(LeftBehind))]
    public void A_second_engine_starts_without_what_the_first_left_behind(string what)
    {
        // The block disposes the first engine before the second is made, so the two never exist
        // side by side.
        using (var first = new HeadlessHost())
        {
            Dirty(what, first);
            // Proves that Dirty really changed something; otherwise the check on the second engine
            // could pass without testing anything.
            Assert.False(IsFresh(what));
        }
        using var second = new HeadlessHost();
        Assert.True(IsFresh(what));
    }

    [Fact]
    public void With_no_engine_the_fronts_read_as_a_new_engine_and_keep_nothing_but_the_folders()
    {
        var folder = Directory.CreateTempSubdirectory("ludix-no-engine-").FullName;
        // The data folder outlives engines, so it is saved here and put back in the finally block
        // for the tests that follow.
        var previous = Application.PersistentDataPath;
        try
        {
            // Must come before the writes below, which would otherwise land in an engine. Each
            // value written differs from the default asserted later, so a write that was kept
            // would show.
            Engine.ClearCurrent();
            Ludix.Timing.Time.TimeScale = 0f;
            Screen.SetSafeAreaInsets(100f, 100f);
            Screen.SetSize(10, 10);
            Application.IsNetworkReachable = false;
            PointerOverride.Set(new Vector2(5f, 5f), true);
            Input.QueueKey(Key.Enter, true);
            PlayArea.SetOrigin(7, 7);
            Clipboard.Text = "kept?";
            Application.PersistentDataPath = folder;

            Assert.Equal(1f, Ludix.Timing.Time.TimeScale);
            Assert.Equal(0, Ludix.Timing.Time.FrameCount);
            // The defaults, not the 10 by 10 set above; the safe area likewise covers the whole
            // screen in spite of the insets of 100.
            Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
            Assert.Equal((0f, 0f, 1080f, 1920f), Screen.SafeArea);
            Assert.True(Application.IsNetworkReachable);
            Assert.True(Application.IsFocused);
            Assert.False(PointerOverride.IsActive);
            Assert.Equal(0, Input.PendingEvents);
            Assert.Null(Input.FindAction(Input.CLICK));
            Assert.Equal(Vector2.Zero, PlayArea.Origin);
            Assert.Equal(string.Empty, Clipboard.Text);
            Assert.Empty(UIRaycast.RaycastAll(Vector2.Zero));
            Assert.Equal(0, Audio.PlayCount);
            Assert.Equal(folder, Application.PersistentDataPath);
            // A value out of range is still refused with no engine to receive it, although valid
            // writes are silently dropped.
            Assert.Throws<ArgumentOutOfRangeException>(() => Ludix.Timing.Time.TimeScale = -1f);

            // An engine made afterwards starts from its own defaults and keeps the process's folder.
            using var host = new HeadlessHost();
            Assert.Equal(1f, Ludix.Timing.Time.TimeScale);
            Assert.Equal((0f, 0f, 1080f, 1920f), Screen.SafeArea);
            Assert.Equal(folder, Application.PersistentDataPath);
        }
        finally
        {
            // Restored before the delete, so the process is not left pointing at a folder that is
            // gone. The host declared in the try block is already disposed by now.
            Application.PersistentDataPath = previous;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Expects the host to be the current engine, because many cases write through the static
    /// fronts and not through the host. A name without a case changes nothing here, but IsFresh
    /// then throws, so the theory still fails.
    /// </summary>
    private static void Dirty(string what, HeadlessHost host)
    {
        switch (what)
        {
            case "time":
                // The frames move the frame count and the unscaled time off zero, so all three
                // values IsFresh reads for time have changed.
                host.RunFrames(3);
                Ludix.Timing.Time.TimeScale = 0.5f;
                break;
            case "keys":
                host.HoldKey(Key.Enter);
                host.RunFrames(1);
                break;
            case "pointer":
                host.PressPointer(new Vector2(300f, 400f));
                host.RunFrames(1);
                break;
            case "synthetic pointer":
                PointerOverride.Set(new Vector2(10f, 20f), true);
                break;
            case "safe area":
                Screen.SetSafeAreaInsets(96f, 48f);
                break;
            case "full screen":
                Screen.FullScreen = true;
                break;
            case "network":
                Application.IsNetworkReachable = false;
                break;
            case "frame rate":
                Application.TargetFrameRate = 30;
                break;
            case "play area":
                PlayArea.SetOrigin(120, 0);
                break;
            case "clipboard":
                Clipboard.Text = "copied in the first game";
                break;
            case "sound":
                new GameObject("Speaker").AddComponent<AudioSource>().PlayOneShot(new AudioClip("beep", new float[64], 1, 44100));
                break;
            case "camera":
                new GameObject("Main Camera").AddComponent<Camera>();
                break;
            case "event system":
                EventSystem.EnsureExists();
                break;
        }
    }

    /// <summary>
    /// An arm with several conditions is fresh only if all hold: a key counts as left behind
    /// whether it is still held or only queued. A new name in LeftBehind needs an arm here and a
    /// case in Dirty.
    /// </summary>
    private static bool IsFresh(string what) => what switch
    {
        "time" => Ludix.Timing.Time.FrameCount == 0 && Ludix.Timing.Time.TimeScale == 1f && Ludix.Timing.Time.UnscaledTime == 0f,
        "keys" => !Input.GetKey(Key.Enter) && Input.PendingEvents == 0,
        "pointer" => !Input.Click.IsPressed && Input.PointerPosition == Vector2.Zero,
        "synthetic pointer" => !PointerOverride.IsActive,
        "safe area" => Screen.SafeArea == (0f, 0f, 1080f, 1920f),
        "full screen" => !Screen.FullScreen,
        "network" => Application.IsNetworkReachable,
        "frame rate" => Application.TargetFrameRate == 0,
        "play area" => PlayArea.Origin == Vector2.Zero,
        "clipboard" => Clipboard.Text.Length == 0,
        "sound" => Audio.PlayCount == 0 && Audio.LastClipName == null,
        "camera" => Camera.Main == null,
        "event system" => EventSystem.Current == null,
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };
}
