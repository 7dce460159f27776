/*
 * Drives the native overlay through a headless engine: a sign-in sheet, a status line and
 * keyboard-only use. Work reaches the surface either through the static Enqueue, which a later
 * frame carries out, or by calling the surface directly. Opening a sheet suspends the scenes and
 * closing it resumes them, which the Ticker components make visible by counting. Presses made on a
 * sheet land in a list that the test owns, and the Tap and Click helpers run the frames that input
 * needs to take effect.
 */
using System.Collections;
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.InputSystem;
using Ludix.Overlay;
using Ludix.Tests.UI;
using Ludix.UI;

namespace Ludix.Tests.Overlay;

[Collection(EngineCollection.Name)]
public sealed class NativeSurfaceTests
{
    /// <summary>
    /// Records what the engine calls on it. Updates and RoutineSteps stand still while its object
    /// is suspended, and Messages keeps pause and focus calls in the order they came, so a test can
    /// check that order too.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Updates;
        public int RoutineSteps;
        public readonly List<string> Messages = new();

        protected internal override void Start() => StartRoutine(Count());

        protected internal override void Update() => Updates++;

        protected internal override void OnApplicationPause(bool paused) => Messages.Add(paused ? "pause" : "resume");

        protected internal override void OnApplicationFocus(bool focused) => Messages.Add(focused ? "focus" : "blur");

        private IEnumerator Count()
        {
            while (true)
            {
                // Goes up once for each time the routine is resumed, since the loop yields null
                // after each step. This shows that routines freeze along with Update.
                RoutineSteps++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Builds the sheet used by the sheet tests. Each press is added to the caller's list, so the
    /// list's length is the number of presses delivered; the password field is masked, the name
    /// field is not.
    /// </summary>
    private static SurfaceSheet Sheet(List<SurfacePress> presses) => new(
        "sign_in",
        "Sign in",
        "Who are you?",
        new[] { new SurfaceField("name", "Name"), new SurfaceField("password", "Password", Masked: true) },
        new[] { new SurfaceButton("ok", "OK", Primary: true), new SurfaceButton("cancel", "Cancel") },
        presses.Add);

    [Fact]
    public async Task A_sheet_queued_from_another_thread_covers_the_game_takes_input_first_and_freezes_only_the_scene()
    {
        using var host = new HeadlessHost();
        var gameCanvas = UITestScene.Canvas();
        // Fills the 1080 × 1920 canvas, so a click that got past the sheet would hit this button
        // wherever it landed and raise gameClicks.
        var gameButton = UITestScene.Box("Under", gameCanvas.Transform, new Vector2(540f, 960f), new Vector2(1080f, 1920f)).GameObject.AddComponent<Button>();
        var gameClicks = 0;
        gameButton.OnClick.AddListener(() => gameClicks++);
        var scene = new GameObject("Scene ticker").AddComponent<Ticker>();
        var survivorObject = new GameObject("Survivor ticker");
        // Takes the object out of the scene, so it should go on running while the scene is
        // suspended.
        GameObject.DontDestroyOnLoad(survivorObject);
        var survivor = survivorObject.AddComponent<Ticker>();
        var surface = NativeSurface.EnsureExists();
        var presses = new List<SurfacePress>();
        host.RunFrames(2);

        // Enqueue is called on a pool thread and only queues the action. The sheet is opened by
        // the frame that runs next.
        await Task.Run(() => NativeSurface.Enqueue(s => s.ShowSheet(Sheet(presses))));
        host.RunFrames(1);
        Assert.Equal("sign_in", surface.OpenSheetId);
        Assert.True(host.Engine.ScenesSuspended);
        Assert.Equal(new[] { "pause", "blur" }, scene.Messages);
        // The counts are taken once the sheet is open, so later comparisons cover only the
        // suspended time.
        var (sceneUpdates, sceneSteps, survivorUpdates, survivorSteps) = (scene.Updates, scene.RoutineSteps, survivor.Updates, survivor.RoutineSteps);

        // Arguments are evaluated from left to right, so the lookup has filled in name before it
        // is passed on as the point to click.
        Click(host, surface.TryGetFieldCenter("name", out var name), name);
        host.Type("Mira");
        host.RunFrames(1);
        Click(host, surface.TryGetFieldCenter("password", out var password), password);
        host.Type("secret12");
        host.RunFrames(1);
        Click(host, surface.TryGetButtonCenter("ok", out var ok), ok);

        Assert.Equal(sceneUpdates, scene.Updates);
        Assert.Equal(sceneSteps, scene.RoutineSteps);
        // Three clicks of seven frames and two single frames make 23 frames since the counts were
        // taken. The survivor must have moved on by more than five, while the scene's counts must
        // not have moved at all.
        Assert.True(survivor.Updates > survivorUpdates + 5);
        Assert.True(survivor.RoutineSteps > survivorSteps + 5);
        Assert.Equal(0, gameClicks);
        var press = Assert.Single(presses);
        Assert.Equal("ok", press.ButtonId);
        Assert.Equal("Mira", press.Fields["name"]);
        Assert.Equal("secret12", press.Fields["password"]);
        // The masked field draws one asterisk for each of the eight characters typed, while the
        // press above still carried the real text.
        var shown = surface.GameObject.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains("********", shown);
        Assert.DoesNotContain("secret12", shown);

        // Pressed buttons wait for their owner: a second press does nothing until the sheet is answered.
        Click(host, true, ok);
        Assert.Single(presses);
        // Setting a message answers the pending press and makes the buttons usable again, so the
        // click on cancel below is delivered as the second press.
        surface.SetSheetMessage("sign_in", "Wrong password.");
        Assert.Equal("Wrong password.", surface.SheetMessage);
        Click(host, surface.TryGetButtonCenter("cancel", out var cancel), cancel);
        Assert.Equal(2, presses.Count);

        NativeSurface.Enqueue(s => s.CloseSheet("sign_in"));
        // The close is carried out inside these frames, and the scene must have updated again by
        // their end for the check on Updates to hold.
        host.RunFrames(2);
        Assert.Null(surface.OpenSheetId);
        Assert.False(host.Engine.ScenesSuspended);
        Assert.Equal(new[] { "pause", "blur", "resume", "focus" }, scene.Messages);
        Assert.True(scene.Updates > sceneUpdates);
        // With the sheet gone, the same kind of click reaches the game's button, which shows that
        // the earlier zero came from the sheet covering it.
        Click(host, true, new Vector2(540f, 960f));
        Assert.Equal(1, gameClicks);
        // The queue is static and not tied to this host, so it is emptied before another test uses
        // it.
        NativeSurface.ClearPending();
    }

    [Fact]
    public void The_progress_line_covers_nothing_and_a_stale_close_leaves_the_open_sheet()
    {
        using var host = new HeadlessHost();
        var surface = NativeSurface.EnsureExists();
        NativeSurface.Enqueue(s => s.ShowStatus("Connecting…"));
        host.RunFrames(1);
        Assert.Equal("Connecting…", surface.StatusText);
        Assert.False(host.Engine.ScenesSuspended);

        var presses = new List<SurfacePress>();
        surface.ShowSheet(Sheet(presses));
        // The id does not match the open sheet, so the call changes nothing. A late close meant
        // for one sheet therefore cannot take down another that has since opened.
        surface.CloseSheet("terms");
        Assert.Equal("sign_in", surface.OpenSheetId);
        surface.HideStatus();
        Assert.Equal(string.Empty, surface.StatusText);
        surface.CloseSheet("sign_in");
        Assert.False(host.Engine.ScenesSuspended);
    }

    [Fact]
    public void A_sheet_is_filled_in_and_pressed_by_keys_alone()
    {
        using var host = new HeadlessHost();
        var surface = NativeSurface.EnsureExists();
        var presses = new List<SurfacePress>();
        surface.ShowSheet(Sheet(presses));
        host.RunFrames(1);
        // Opening a sheet focuses nothing; the first Tab moves to the first field.
        Assert.Null(surface.KeyboardFocus);

        Tap(host, Key.Tab);
        Assert.Equal("name", surface.KeyboardFocus!.Name);
        // A focused field is also the event system's selection, which is where typed text goes.
        // Enter later clears the selection while keyboard focus moves on to a button.
        Assert.Same(surface.KeyboardFocus, EventSystem.Current!.Selected);
        host.Type("Mira");
        host.RunFrames(1);
        Tap(host, Key.Tab);
        host.Type("secret12");
        host.RunFrames(1);
        // Enter in a field ends its editing and moves on to the first button.
        Tap(host, Key.Enter);
        Assert.Equal("ok", surface.KeyboardFocus!.Name);
        Assert.Null(EventSystem.Current.Selected);
        Tap(host, Key.Down);
        Assert.Equal("cancel", surface.KeyboardFocus!.Name);
        // Shift+Tab walks back; Tab past the last wraps to the first.
        host.HoldKey(Key.LeftShift);
        // Shift stays down through both frames of the tap, so the Tab is read as a step back, from
        // cancel to ok.
        Tap(host, Key.Tab);
        host.ReleaseKey(Key.LeftShift);
        Assert.Equal("ok", surface.KeyboardFocus!.Name);

        Tap(host, Key.Enter);
        var press = Assert.Single(presses);
        Assert.Equal("ok", press.ButtonId);
        Assert.Equal("Mira", press.Fields["name"]);
        Assert.Equal("secret12", press.Fields["password"]);
        // Busy while the press is handled: a second Enter presses nothing.
        Tap(host, Key.Enter);
        Assert.Single(presses);
    }

    /// <summary>
    /// Gives the key one frame down and one frame up. Without the frame after the release, a second
    /// tap of the same key might not be seen as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.HoldKey(key);
        host.RunFrames(1);
        host.ReleaseKey(key);
        host.RunFrames(1);
    }

    /// <summary>
    /// Fails at once if the control was not found, since the point would then mean nothing. The
    /// press is held for two frames and five more follow the release, seven in all; counts
    /// elsewhere in the class depend on this.
    /// </summary>
    private static void Click(HeadlessHost host, bool found, Vector2 at)
    {
        Assert.True(found);
        host.PressPointer(at);
        host.RunFrames(2);
        host.ReleasePointer(at);
        host.RunFrames(5);
    }
}
