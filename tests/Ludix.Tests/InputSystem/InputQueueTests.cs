/*
 * Checks how queued pointer and key events are spread over frames. Each test starts a
 * HeadlessHost, queues its events through the static Input class before any frame has taken them,
 * then steps frames and reads what each one saw. Queue order is kept, and one control changes at
 * most once a frame, so a fast click needs two frames. The host has to exist before Input is used
 * and is disposed at the end of the test.
 */
using System.Numerics;
using Ludix.Hosting;
using Ludix.InputSystem;
using Ludix.Tests.UI;
using Ludix.UI;

namespace Ludix.Tests.InputSystem;

[Collection(EngineCollection.Name)]
public sealed class InputQueueTests
{
    /// <summary>
    /// Differs from b so that a test can tell where the press happened from where the release
    /// happened.
    /// </summary>
    private static readonly Vector2 a = new(100f, 200f);
    private static readonly Vector2 b = new(300f, 400f);

    /// <summary>
    /// Events queued between two frames, written as P/R (pointer press/release) and E/e (Enter down/up); each expected
    /// frame lists what it saw: P, R, E, e.
    /// </summary>
    [Theory]
    [InlineData("PR", "P|R")]
    [InlineData("PRPRPRPRPR", "P|R|P|R|P|R|P|R|P|R")]
    [InlineData("EeEe", "E|e|E|e")]
    [InlineData("PERe", "PE|Re")]
    [InlineData("PEeR", "PE|eR")]
    [InlineData("PPR", "P|R")]
    [InlineData("R", "")]
    public void Every_queued_press_and_release_counts_in_order_at_most_one_change_per_control_a_frame(string queued, string expected)
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var performed = 0;
        var canceled = 0;
        Input.Click.Performed += _ => performed++;
        Input.Click.Canceled += _ => canceled++;
        // The whole string is queued before the first frame. For "PERe", P and E belong to
        // different controls and share frame one; R would change the pointer a second time, so it
        // waits for frame two, where e joins it.
        foreach (var c in queued)
        {
            switch (c)
            {
                case 'P': Input.QueuePointer(true, a); break;
                case 'R': Input.QueuePointer(false, a); break;
                case 'E': Input.QueueKey(Key.Enter, true); break;
                case 'e': Input.QueueKey(Key.Enter, false); break;
            }
        }
        // The longest case, five clicks, needs ten frames at one change each, so twelve leave room
        // to show that nothing extra follows.
        for (var frame = 0; frame < 12; frame++)
        {
            host.RunFrames(1);
            var s = (Input.Click.WasPressedThisFrame ? "P" : "") + (Input.GetKeyDown(Key.Enter) ? "E" : "")
                + (Input.Click.WasReleasedThisFrame ? "R" : "") + (Input.GetKeyUp(Key.Enter) ? "e" : "");
            // Frames without a change are left out, which is why a lone "R" expects an empty list:
            // releasing a pointer that is not down changes nothing.
            if (s.Length > 0) seen.Add(s);
        }
        // Within a frame the order of kinds is not what is checked, only which changes a frame took.
        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(Sorted), seen.Select(Sorted));
        // Counts callbacks apart from the per-frame flags. "PPR" expects one P, because the second
        // press finds the pointer already down.
        Assert.Equal(expected.Count(ch => ch == 'P'), performed);
        Assert.Equal(expected.Count(ch => ch == 'R'), canceled);
        Assert.Equal(0, Input.PendingEvents);
        Assert.False(Input.Click.IsPressed);
    }

    [Fact]
    public void A_frame_that_takes_a_pointer_event_sees_the_pointer_where_it_happened_then_the_live_pointer()
    {
        using var host = new HeadlessHost();
        Input.QueuePointer(true, a);
        Input.QueuePointer(false, b);
        // The live position is set before any frame runs, yet it shows only in the third frame,
        // once both queued events have been taken.
        host.MovePointer(new Vector2(900f, 900f));
        host.RunFrames(1);
        Assert.Equal((true, a), (Input.Click.WasPressedThisFrame, Input.PointerPosition));
        host.RunFrames(1);
        Assert.Equal((true, b), (Input.Click.WasReleasedThisFrame, Input.PointerPosition));
        host.RunFrames(1);
        Assert.Equal(new Vector2(900f, 900f), Input.PointerPosition);
    }

    [Fact]
    public void Five_quick_clicks_that_all_came_between_two_frames_click_a_button_five_times()
    {
        using var host = new HeadlessHost();
        var centre = new Vector2(540f, 960f);
        var canvas = UITestScene.Canvas();
        var button = UITestScene.Box("Retry", canvas.Transform, centre, new Vector2(300f, 120f)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.RunFrames(1);

        for (var i = 0; i < 5; i++)
        {
            Input.QueuePointer(true, centre);
            Input.QueuePointer(false, centre);
        }
        // The pointer has left the button by the time the frames run; each click happened on it.
        host.MovePointer(new Vector2(10f, 10f));
        // Five presses and five releases take ten frames, so twelve empty the queue.
        host.RunFrames(12);

        Assert.Equal(5, clicks);
    }

    /// <summary>
    /// Puts the letters in character order, so the expected "eR" and the "Re" built by the loop
    /// both become "Re".
    /// </summary>
    private static string Sorted(string s) => new(s.Order().ToArray());
}
