/*
 * Drives the overlay's sheets, status line, errors and scrolling document through simulated
 * pointer, keys and text in a headless engine, with no real window. A test creates a HeadlessHost,
 * obtains the surface with NativeSurface.EnsureExists, shows a sheet, then alternates input with
 * RunFrames, because input and queued actions take effect only as frames run. Presses arrive
 * through the sheet's callback into a list, which the assertions read together with the surface's
 * public state. After a press the sheet stays busy until a message or an error answers it, so the
 * order of presses and answers matters throughout.
 */
using System.Collections;
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.InputSystem;
using Ludix.Mathematics;
using Ludix.Overlay;
using Ludix.Tests.UI;
using Ludix.UI;

namespace Ludix.Tests.Overlay;

[Collection(EngineCollection.Name)]
public sealed class NativeSurfaceTests
{
    /// <summary>
    /// Counts frame updates and routine steps separately, since suspending the scenes has to hold
    /// back both, and records pause and focus messages in order of arrival. One instance lives in
    /// the scene and one outside it, so the two can be compared over the same frames.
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
            // The routine never finishes, so a step count that stops rising means that the routine
            // is being held, not that it ran out.
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// The order of the fields and buttons is what the keyboard tests walk: name, password, ok,
    /// cancel. The button marked primary, ok, is the one Enter in the password field presses. Each
    /// press is appended to the caller's list, so the list's length is the number of presses the
    /// sheet let through.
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
        // This button fills the 1080 by 1920 area behind the sheet, so a click that leaked through
        // anywhere there would raise gameClicks.
        var gameButton = UITestScene.Box("Under", gameCanvas.Transform, new Vector2(540f, 960f), new Vector2(1080f, 1920f)).GameObject.AddComponent<Button>();
        var gameClicks = 0;
        gameButton.OnClick.AddListener(() => gameClicks++);
        var scene = new GameObject("Scene ticker").AddComponent<Ticker>();
        var survivorObject = new GameObject("Survivor ticker");
        // Keeping this object across scene loads takes it out of the scene, which is why its
        // ticker runs on while the scene's ticker is frozen.
        GameObject.DontDestroyOnLoad(survivorObject);
        var survivor = survivorObject.AddComponent<Ticker>();
        var surface = NativeSurface.EnsureExists();
        var presses = new List<SurfacePress>();
        host.RunFrames(2);

        // Only the queueing happens on the pool thread; the sheet opens when the next frame runs
        // the queued action.
        await Task.Run(() => NativeSurface.Enqueue(s => s.ShowSheet(Sheet(presses))));
        host.RunFrames(1);
        Assert.Equal("sign_in", surface.OpenSheetId);
        Assert.True(host.Engine.ScenesSuspended);
        Assert.Equal(new[] { "pause", "blur" }, scene.Messages);
        // These counts are taken once the sheet is open, so the later comparisons cover only
        // frames that ran under it.
        var (sceneUpdates, sceneSteps, survivorUpdates, survivorSteps) = (scene.Updates, scene.RoutineSteps, survivor.Updates, survivor.RoutineSteps);

        Click(host, surface.TryGetFieldCenter("name", out var name), name);
        host.Type("Mira");
        host.RunFrames(1);
        Click(host, surface.TryGetFieldCenter("password", out var password), password);
        host.Type("secret12");
        host.RunFrames(1);
        Click(host, surface.TryGetButtonCenter("ok", out var ok), ok);

        Assert.Equal(sceneUpdates, scene.Updates);
        Assert.Equal(sceneSteps, scene.RoutineSteps);
        // Three clicks of 2 + 5 frames and two single frames make 23 frames under the sheet, so a
        // margin of 5 shows clear progress without depending on the exact count.
        Assert.True(survivor.Updates > survivorUpdates + 5);
        Assert.True(survivor.RoutineSteps > survivorSteps + 5);
        Assert.Equal(0, gameClicks);
        var press = Assert.Single(presses);
        Assert.Equal("ok", press.ButtonId);
        Assert.Equal("Mira", press.Fields["name"]);
        Assert.Equal("secret12", press.Fields["password"]);
        var shown = surface.GameObject.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        // The masked field displays one asterisk per character, eight for "secret12", while the
        // press carries the real text.
        Assert.Contains("********", shown);
        Assert.DoesNotContain("secret12", shown);

        // Pressed buttons wait for their owner: a second press does nothing until the sheet is answered.
        Click(host, true, ok);
        Assert.Single(presses);
        // Setting a message counts as the owner's answer and releases the buttons, so the click on
        // cancel below becomes the second press.
        surface.SetSheetMessage("sign_in", "Wrong password.");
        Assert.Equal("Wrong password.", surface.SheetMessage);
        Click(host, surface.TryGetButtonCenter("cancel", out var cancel), cancel);
        Assert.Equal(2, presses.Count);

        NativeSurface.Enqueue(s => s.CloseSheet("sign_in"));
        host.RunFrames(2);
        Assert.Null(surface.OpenSheetId);
        Assert.False(host.Engine.ScenesSuspended);
        Assert.Equal(new[] { "pause", "blur", "resume", "focus" }, scene.Messages);
        Assert.True(scene.Updates > sceneUpdates);
        // The same point that the sheet covered now reaches the game's button, which proves that
        // closing gave input back and that the earlier zero was no accident of placement.
        Click(host, true, new Vector2(540f, 960f));
        Assert.Equal(1, gameClicks);
        // The queue is static and outlives this host, so it is emptied to keep actions from
        // running in a later test.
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
        // A close names the sheet it is meant for; with "sign_in" open, closing "terms" changes
        // nothing, so a late close cannot remove a newer sheet.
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
        Assert.Null(surface.KeyboardFocus);

        Tap(host, Key.Tab);
        Assert.Equal("name", surface.KeyboardFocus!.Name);
        // Focus on a field also selects it in the event system, which is what lets the typed text
        // below land in it.
        Assert.Same(surface.KeyboardFocus, EventSystem.Current!.Selected);
        host.Type("Mira");
        host.RunFrames(1);
        Tap(host, Key.Tab);
        host.Type("secret12");
        host.RunFrames(1);
        Tap(host, Key.Down);
        Assert.Equal("ok", surface.KeyboardFocus!.Name);
        // A button takes the keyboard focus without being selected, so the field gives up its
        // selection when the focus moves on.
        Assert.Null(EventSystem.Current.Selected);
        Tap(host, Key.Down);
        Assert.Equal("cancel", surface.KeyboardFocus!.Name);
        // Shift+Tab walks back; Tab past the last wraps to the first.
        host.HoldKey(Key.LeftShift);
        // Shift is held around the whole tap because Tap releases only the key it was given.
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

    [Fact]
    public void Enter_moves_from_the_name_to_the_password_and_submits_from_the_password_however_the_field_was_reached()
    {
        using var host = new HeadlessHost();
        var surface = NativeSurface.EnsureExists();
        var presses = new List<SurfacePress>();
        surface.ShowSheet(Sheet(presses));
        host.RunFrames(1);

        // The pointer gives the caret; the outline follows it, and Enter there moves on without pressing anything.
        Click(host, surface.TryGetFieldCenter("name", out var name), name);
        Assert.Equal("name", surface.KeyboardFocus?.Name);
        host.Type("Mira");
        host.RunFrames(1);
        Tap(host, Key.Enter);
        Assert.Empty(presses);
        Assert.Equal("password", surface.KeyboardFocus?.Name);
        Assert.Same(surface.KeyboardFocus, EventSystem.Current!.Selected);
        host.Type("secret12");
        host.RunFrames(1);
        Tap(host, Key.Enter);
        var press = Assert.Single(presses);
        // The press reports ok although the focus never left the password field: Enter there
        // submits through the primary button.
        Assert.Equal(("ok", "Mira", "secret12"), (press.ButtonId, press.Fields["name"], press.Fields["password"]));

        // A second try after an answer: the pointer straight into the password field, then Enter.
        surface.SetSheetError("sign_in", "password", "Wrong password.");
        Click(host, surface.TryGetButtonCenter("cancel", out var cancel), cancel);
        Assert.Equal(2, presses.Count);
        // The press on cancel made the sheet busy again, so it needs another answer before Enter
        // can submit a third time.
        surface.SetSheetMessage("sign_in", "Who are you?");
        Click(host, surface.TryGetFieldCenter("password", out var password), password);
        Assert.Equal("password", surface.KeyboardFocus?.Name);
        Tap(host, Key.Enter);
        Assert.Equal(3, presses.Count);
        Assert.Equal("ok", presses[^1].ButtonId);
    }

    /// <summary>
    /// The second value is the field the error should end up beside. No field and an unknown one
    /// such as "nickname" both give null, and the error then stands in the general place above the
    /// buttons.
    /// </summary>
    [Theory]
    [InlineData("password", "password")]
    [InlineData("name", "name")]
    [InlineData(null, null)]
    [InlineData("nickname", null)]
    public void An_error_shows_beside_its_field_in_the_error_colour_and_goes_when_the_player_types(string? field, string? shownBeside)
    {
        using var host = new HeadlessHost();
        var surface = NativeSurface.EnsureExists();
        surface.Look = SurfaceLook.Plain with { ErrorColor = Color.FromBytes(250, 90, 80) };
        var presses = new List<SurfacePress>();
        surface.ShowSheet(Sheet(presses));
        host.RunFrames(1);
        // Pressing ok first makes the sheet busy, so the test can also show that an error releases
        // the buttons.
        Click(host, surface.TryGetButtonCenter("ok", out var ok), ok);

        surface.SetSheetError("sign_in", field, "Not quite.");
        host.RunFrames(1);
        Assert.Equal(("Not quite.", shownBeside), (surface.Error, surface.ErrorFieldId));
        Assert.Equal("Who are you?", surface.SheetMessage);
        var shown = surface.GameObject.GetComponentsInChildren<Text>().Single(t => t.Content == "Not quite.");
        Assert.Equal(Color.FromBytes(250, 90, 80), shown.Color);
        if (shownBeside != null)
        {
            // Just under its own field, nearer to it than the next row is (rows are 180 units apart).
            Assert.True(surface.TryGetFieldCenter(shownBeside, out var fieldCentre));
            var errorCentre = Centre(shown.GameObject.RectTransform!);
            // Window Y grows downwards, so a positive difference means that the error is below the
            // field.
            Assert.InRange(errorCentre.Y - fieldCentre.Y, 1f, 100f);
            Assert.InRange(MathF.Abs(errorCentre.X - fieldCentre.X), 0f, 20f);
        }
        else
        {
            // Above the buttons, below every field.
            Assert.True(surface.TryGetFieldCenter("password", out var lowest));
            Assert.True(surface.TryGetButtonCenter("ok", out var first));
            var errorCentre = Centre(shown.GameObject.RectTransform!);
            Assert.InRange(errorCentre.Y, lowest.Y + 1f, first.Y - 1f);
        }
        // The buttons work again for the next try.
        Click(host, true, ok);
        Assert.Equal(2, presses.Count);
        surface.SetSheetError("sign_in", field, "Not quite.");

        Click(host, surface.TryGetFieldCenter("name", out var name), name);
        // Typing goes into the name field even when the error belongs to the password, so an edit
        // to any field here clears it.
        host.Type("M");
        host.RunFrames(1);
        Assert.Equal((string.Empty, (string?)null), (surface.Error, surface.ErrorFieldId));
    }

    [Fact]
    public void A_long_document_scrolls_by_keys_wheel_and_drag_inside_its_box_and_the_buttons_stay_put()
    {
        using var host = new HeadlessHost();
        var surface = NativeSurface.EnsureExists();
        var presses = new List<SurfacePress>();
        var text = string.Join("\n\n", Enumerable.Range(1, 60).Select(i => $"{i}. A clause of the terms that a player may read before accepting them."));
        surface.ShowSheet(new SurfaceSheet("terms", "Terms", "Please read.", Array.Empty<SurfaceField>(),
            new[] { new SurfaceButton("accept", "Accept", Primary: true), new SurfaceButton("decline", "Decline") }, presses.Add, text));
        host.RunFrames(2);
        var scroll = surface.GameObject.GetComponentInChildren<ScrollRect>()!;
        // The normalized position is 1 at the top of the document and 0 at its end; the last
        // argument compares to three decimal places.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.True(surface.TryGetButtonCenter("accept", out var accept));

        Tap(host, Key.PageDown);
        var afterPage = scroll.VerticalNormalizedPosition;
        Assert.InRange(afterPage, 0.01f, 0.99f);
        // The bar's thumb tells there is more below, and goes down with the view.
        var thumb = surface.GameObject.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Thumb").GameObject.RectTransform!;
        Assert.True(thumb.GameObject.ActiveInHierarchy);
        var thumbAfterPage = thumb.AnchoredPosition.Y;
        Tap(host, Key.End);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        // The thumb's offset is 0 at the top and falls below it as the view goes down, so the end
        // must give a lower value than one page does.
        Assert.True(thumb.AnchoredPosition.Y < thumbAfterPage && thumbAfterPage < 0f, $"{thumbAfterPage} then {thumb.AnchoredPosition.Y}");
        Tap(host, Key.Home);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // Tab reaches the document first; the arrows then scroll it instead of walking the buttons.
        Tap(host, Key.Tab);
        Assert.Equal("Document", surface.KeyboardFocus?.Name);
        Tap(host, Key.Down);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.001f, 0.999f);
        Assert.Equal("Document", surface.KeyboardFocus?.Name);

        // Going back to the top before each kind of input means that any movement measured
        // afterwards came from that input alone.
        Tap(host, Key.Home);
        var box = Centre(scroll.Viewport!);
        host.MovePointer(box);
        host.Scroll(new Vector2(0f, -3f));
        host.RunFrames(2);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.001f, 0.999f);

        Tap(host, Key.Home);
        host.PressPointer(box);
        host.RunFrames(1);
        for (var i = 1; i <= 10; i++)
        {
            // The pointer moves up in ten steps of 20, 200 in all, with a frame after each so that
            // it is seen as a drag; pulling the content up reveals what lies below.
            host.MovePointer(box - new Vector2(0f, 20f * i));
            host.RunFrames(1);
        }
        host.ReleasePointer(box - new Vector2(0f, 200f));
        host.RunFrames(3);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.001f, 0.999f);
        Assert.Empty(presses);

        Assert.True(surface.TryGetButtonCenter("accept", out var acceptAfter));
        Assert.Equal(accept, acceptAfter);
        Click(host, true, accept);
        Assert.Equal("accept", Assert.Single(presses).ButtonId);
    }

    /// <summary>A rectangle's centre in window pixels, as the surface gives a field's or a button's.</summary>
    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the centre. It is
        // converted to window pixels to be comparable with the points from TryGetFieldCenter and
        // TryGetButtonCenter.
        var centre = (corners[0] + corners[2]) * 0.5f;
        return Ludix.Rendering.PlayArea.UIToWindow(new Vector2(centre.X, centre.Y));
    }

    /// <summary>
    /// One frame runs with the key down and one after its release, so tapping the same key twice
    /// counts as two separate presses.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.HoldKey(key);
        host.RunFrames(1);
        host.ReleaseKey(key);
        host.RunFrames(1);
    }

    /// <summary>
    /// Callers pass the result of a TryGet call as found and its out value as the point; arguments
    /// are evaluated left to right, so the point is already set. A literal true is for points known
    /// beforehand. The frames after the release let the click's effects settle before anything is
    /// asserted.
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
