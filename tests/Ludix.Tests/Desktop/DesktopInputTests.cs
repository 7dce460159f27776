using System.Diagnostics;
using Ludix.Core;
using Ludix.Desktop;
using Ludix.InputSystem;
using Raylib_cs;

namespace Ludix.Tests.Desktop;

[Collection(EngineCollection.Name)]
public sealed class DesktopInputTests
{
    /// <summary>
    /// Clicks and key taps whose press and release reach the window together (as a touchpad tap does) all count:
    /// some land while the frame is drawn, some while the host waits for the next one.
    /// </summary>
    [X11InputTheory]
    [InlineData(5, 2)]
    [InlineData(5, 7)]
    public void Clicks_and_key_taps_delivered_with_press_and_release_together_all_count(int count, int framesApart)
    {
        using var fake = new X11FakeInput();
        var host = new DesktopHost(DesktopHostOptions.Parse(new[] { "--window", "270x480", "--mute" }));
        var probe = default(InputProbe);

        var code = host.Run(_ =>
        {
            probe = new GameObject("Probe").AddComponent<InputProbe>();
            probe.Fake = fake;
            probe.Count = count;
            probe.FramesApart = framesApart;
        });

        Assert.Equal(0, code);
        Assert.NotNull(probe);
        Assert.Equal((count, count, count), (probe!.Presses, probe.Releases, probe.EnterPresses));
    }

    [X11InputTheory]
    [InlineData(2)]
    [InlineData(3)]
    public void Quick_full_screen_presses_each_toggle_once(int presses)
    {
        using var fake = new X11FakeInput();
        var host = new DesktopHost(DesktopHostOptions.Parse(new[] { "--window", "270x480", "--mute" }));
        var states = new List<bool>();
        Assert.True(host.Open(_ => { }));
        try
        {
            for (var i = 0; i < 5 && host.Step(); i++) host.WaitForNextFrame();
            // Keys go to the window under the pointer on a display without a window manager.
            var position = Raylib.GetWindowPosition();
            fake.MoveTo((int)position.X + 100, (int)position.Y + 200);
            states.Add(Screen.FullScreen);
            // Quick presses, all before the next poll; closer than 20 ms the window library takes them for key repeat.
            for (var i = 0; i < presses; i++)
            {
                fake.Tap(X11FakeInput.XK_F11);
                Thread.Sleep(40);
            }
            // On a loaded machine the taps can reach the window late: watch until every toggle has come (or 5 s went
            // by), then a few frames more, so a toggle too many would still show.
            var watch = Stopwatch.StartNew();
            var settleFrames = 20;
            while (host.Step() && watch.Elapsed.TotalSeconds < 5 && settleFrames > 0)
            {
                if (states.Count == 0 || states[^1] != Screen.FullScreen) states.Add(Screen.FullScreen);
                if (states.Count >= presses + 1) settleFrames--;
                host.WaitForNextFrame();
            }
        }
        finally
        {
            host.Close();
        }
        // Each press is one toggle: on, off, on ... ending on for an odd count.
        Assert.Equal(Enumerable.Range(0, presses + 1).Select(i => i % 2 == 1), states);
    }

    [X11InputTheory]
    [InlineData(1.0)]
    public void An_unfocused_window_drops_to_the_background_rate_keeps_polling_and_is_back_at_once_on_focus(double unfocusedSeconds)
    {
        using var fake = new X11FakeInput();
        var host = new DesktopHost(DesktopHostOptions.Parse(new[] { "--window", "270x480", "--mute" }));
        var focusEvents = new List<bool>();
        Assert.True(host.Open(_ => new GameObject("Probe").AddComponent<FocusProbe>().Changed = focusEvents.Add));
        try
        {
            for (var i = 0; i < 10 && host.Step(); i++) host.WaitForNextFrame();
            Assert.False(host.IsThrottled);

            var focus = fake.Unfocus();
            var clock = Stopwatch.StartNew();
            var frames = 0;
            while (clock.Elapsed.TotalSeconds < unfocusedSeconds && host.Step())
            {
                host.WaitForNextFrame();
                frames++;
            }
            Assert.True(host.IsThrottled);
            var expected = unfocusedSeconds * DesktopHost.BACKGROUND_FRAME_RATE;
            Assert.InRange(frames, expected * 0.5, expected * 1.6);

            fake.Refocus(focus);
            clock.Restart();
            host.Step();
            host.WaitForNextFrame();
            // The wait ends on the poll that sees the focus, not at the end of a 100 ms background frame.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, 0.05);
            host.Step();
            Assert.False(host.IsThrottled);
            Assert.Equal(new[] { false, true }, focusEvents);
        }
        finally
        {
            host.Close();
        }
    }

    private sealed class FocusProbe : Component
    {
        public Action<bool>? Changed { get; set; }

        protected internal override void OnApplicationFocus(bool hasFocus) => Changed?.Invoke(hasFocus);
    }

    private sealed class InputProbe : Component
    {
        private int frame;

        public X11FakeInput Fake { get; set; } = null!;

        public int Count { get; set; }

        public int FramesApart { get; set; }

        public int Presses { get; private set; }

        public int Releases { get; private set; }

        public int EnterPresses { get; private set; }

        protected internal override void Update()
        {
            if (Input.Click.WasPressedThisFrame) Presses++;
            if (Input.Click.WasReleasedThisFrame) Releases++;
            if (Input.GetKeyDown(Key.Enter)) EnterPresses++;
            frame++;
            if (frame == 5)
            {
                var position = Raylib.GetWindowPosition();
                Fake.MoveTo((int)position.X + 100, (int)position.Y + 200);
            }
            var sent = (frame - 10) / FramesApart;
            if (frame >= 10 && (frame - 10) % FramesApart == 0 && sent < Count)
            {
                Fake.Click();
                Fake.Tap(X11FakeInput.XK_RETURN);
            }
            if (frame > 10 + Count * FramesApart + 20) Application.Quit();
        }
    }
}
