/*
 * Checks how UI events behave when listeners interfere with a running Invoke: by raising the event
 * again, changing the listener list, or throwing. Listeners write to a list whose order shows who
 * was called and when, and a log capture shows whether an error was reported.
 */
using Ludix.Diagnostics;
using Ludix.UI;
namespace Ludix.Tests.UI;

public sealed class UIEventTests
{
    [Fact]
    public void A_listener_that_raises_its_own_event_again_leaves_the_outer_run_whole()
    {
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();
        var changed = new UIEvent<string>();
        var heard = new List<string>();
        // A listener that rewrites the value it hears (an input field made upper case) raises the event again.
        changed.AddListener(v =>
        {
            heard.Add("first " + v);
            // The check ends the recursion: upper-case text equals its own upper case, so the
            // event nests only one level deep.
            if (v != v.ToUpperInvariant()) changed.Invoke(v.ToUpperInvariant());
        });
        changed.AddListener(v => heard.Add("second " + v));

        changed.Invoke("abc");

        // The inner run reaches both listeners before the outer one goes on, and the outer one
        // still passes its own value, so \"second ABC\" comes before \"second abc\".
        Assert.Equal(new[] { "first abc", "first ABC", "second ABC", "second abc" }, heard);
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.StartsWith("A UI event listener"));
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_run_take_effect_from_the_next_one_and_a_throwing_one_is_logged()
    {
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();
        var click = new UIEvent();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        // Changes the list and then throws. The current run must still call the removed listener,
        // leave out the added one, and carry on past the exception.
        click.AddListener(() =>
        {
            calls.Add("first");
            click.AddListener(late);
            click.RemoveListener(second);
            throw new InvalidOperationException("boom");
        });
        click.AddListener(second);

        click.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("A UI event listener threw InvalidOperationException: boom"));

        calls.Clear();
        // Without this the first listener would run again, add another \"late\" and throw.
        click.RemoveAllListeners();
        click.AddListener(late);
        click.Invoke();
        Assert.Equal(new[] { "late" }, calls);
    }
}
