using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Desktop;
using Ludix.Diagnostics;
using Ludix.Rendering;
using Ludix.Scenes;

namespace Ludix.Tests.Desktop;

[Collection(EngineCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ludix-window-" + Guid.NewGuid().ToString("N"));

    public DesktopWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Keep the screenshots for a look when asked to.
        var keep = Environment.GetEnvironmentVariable("LUDIX_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            // Files of the same name are replaced: both sizes of the scrolled list write
            // scrolled-list.png, so the later one stays.
            foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), true);
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// No time limit is passed: the run has to end by itself once the screenshot of frame 5 is
    /// taken. The first size matches the play area's shape, the second leaves bars at the sides.
    /// </summary>
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Window_renders_the_scene_letterboxed_and_the_screenshot_is_not_blank(int width, int height)
    {
        var path = Path.Combine(folder, $"demo-{width}x{height}.png");
        var options = DesktopHostOptions.Parse(new[] { "--screenshot", path, "--frames", "5", "--window", $"{width}x{height}", "--mute" });
        var quits = 0;
        var host = new DesktopHost(options);

        var code = host.Run(engine =>
        {
            engine.SetBuildList(new[] { DemoScene.Definition });
            SceneManager.LoadScene(0);
            // The probe is created when the scene has loaded. This relies on the load completing
            // after the callback has subscribed; otherwise no probe would exist and the quit count
            // would stay 0.
            SceneManager.SceneLoaded += _ => new GameObject("QuitProbe").AddComponent<QuitCounter>().Quit = () => quits++;
        });

        Assert.Equal(0, code);
        Assert.Equal(5, host.FrameCount);
        Assert.Equal(1, quits);
        var image = PngImage.Read(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        // A blank or single-coloured frame would fail here.
        Assert.True(image.DistinctColors() > 20, $"The screenshot has only {image.DistinctColors()} colours.");
        var play = Letterbox.Fit(width, height);
        // The centre shows the board; the bars of a letterboxed play area are the scene's background.
        Assert.NotEqual((byte)0, image.Pixel(width / 2, height / 2 + play.Height / 8).R);
        var background = (DemoScene.BACKGROUND.R, DemoScene.BACKGROUND.G, DemoScene.BACKGROUND.B);
        Assert.Equal(background, (host.BarColor.R, host.BarColor.G, host.BarColor.B));
        Assert.Equal(background, image.Pixel(play.X / 2, 2));
        // Without side bars play.X is 0, and the right-hand check would read column width, one
        // past the last.
        if (play.X > 0)
        {
            Assert.Equal(background, image.Pixel(play.X / 2, height / 2));
            Assert.Equal(background, image.Pixel(width - play.X / 2, height / 2));
        }
    }

    /// <summary>
    /// At 740 wide the play area starts at x = 100, which shows whether clipping follows that
    /// offset; at 540 it starts at 0.
    /// </summary>
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(740, 960)]
    public void A_scrolled_list_is_clipped_to_its_viewport_in_the_window(int width, int height)
    {
        var path = Path.Combine(folder, "scrolled-list.png");
        var options = DesktopHostOptions.Parse(new[] { "--screenshot", path, "--frames", "3", "--window", $"{width}x{height}", "--mute" });

        var code = new DesktopHost(options).Run(engine =>
        {
            engine.SetBuildList(new[] { ScrolledListDemo.Definition });
            SceneManager.LoadScene(0);
        });

        Assert.Equal(0, code);
        var image = PngImage.Read(path);
        // At half scale the 800-unit viewport spans play-area pixels 70..470 across and 280..680 down; a wider window
        // centres the play area between bars.
        var x = (width - 540) / 2;
        var background = ToBytes(ScrolledListDemo.BACKGROUND);
        // These three points lie 10 pixels outside the top, bottom and left edges. Unclipped rows
        // would show above and below, as the list runs on in both directions.
        Assert.Equal(background, image.Pixel(x + 270, 270));
        Assert.Equal(background, image.Pixel(x + 270, 690));
        Assert.Equal(background, image.Pixel(x + 60, 480));
        // Rows fill the view right up to its top and bottom edges.
        Assert.NotEqual(background, image.Pixel(x + 270, 282));
        // Scrolling by 5.5 rows cuts a row in half at each edge, so 2 pixels inside the edge is
        // still within a row.
        Assert.NotEqual(background, image.Pixel(x + 270, 678));
        // The viewport has a fill of its own, so differing from the scene's background does not
        // yet prove that a row is there.
        Assert.NotEqual(ToBytes(ScrolledListDemo.VIEWPORT), image.Pixel(x + 270, 282));
        // The viewport's right edge is drawn where the play area puts it, not where the window's origin would.
        Assert.NotEqual(background, image.Pixel(x + 465, 480));
    }

    /// <summary>
    /// A display the window library cannot reach used to crash the whole process inside the library: a virtual display
    /// refuses connections for a moment after its last window closes (it resets), and a display nobody serves refuses
    /// them for good. Windows opened back to back on a display of their own all open; an unserved display ends the run
    /// with exit code 1 and one line saying so.
    /// </summary>
    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_display_that_refuses_connections_never_crashes_the_process(bool served)
    {
        using var display = served ? PrivateDisplay.Start() : PrivateDisplay.Unserved();
        using var log = Log.Capture();
        var codes = new List<int>();
        for (var run = 0; run < (served ? 8 : 1); run++)
        {
            var host = new DesktopHost(DesktopHostOptions.Parse(new[] { "--window", "135x240", "--mute", "--quit-after", "0.05" }));
            codes.Add(host.Run(_ => { }));
        }

        if (served)
        {
            Assert.All(codes, code => Assert.Equal(0, code));
            Assert.Empty(log.Messages(LogLevel.Error));
        }
        else
        {
            Assert.Equal(new[] { 1 }, codes);
            Assert.Equal(new[] { $"No display: the X display '{display.Name}' cannot be opened. Start the game in a desktop session, or on a machine without a display under xvfb-run -a." }, log.Messages(LogLevel.Error));
        }
    }

    /// <summary>
    /// Goes through the engine's own conversion to bytes and drops alpha, to match what
    /// PngImage.Pixel is compared with.
    /// </summary>
    private static (byte, byte, byte) ToBytes(Ludix.Mathematics.Color c)
    {
        var b = Ludix.Mathematics.Color32.FromColor(c);
        return (b.R, b.G, b.B);
    }

    /// <summary>
    /// Covers two ways to end a run: the probe quitting in its third update, or a limit of 0.3
    /// seconds. Sound is not muted here, because the console checks at the end are about it.
    /// </summary>
    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_quit_and_the_time_limit_end_the_run_cleanly_after_components_hear_the_quit(bool gameQuits)
    {
        var args = gameQuits ? new[] { "--window", "270x480" } : new[] { "--window", "270x480", "--quit-after", "0.3" };
        var host = new DesktopHost(DesktopHostOptions.Parse(args));
        var quits = 0;
        using var log = Log.Capture();
        // Starts before Run so that lines written by native code while the sound device opens are
        // caught too.
        using var stderr = new StandardErrorCapture();

        var code = host.Run(engine =>
        {
            var probe = new GameObject("QuitProbe").AddComponent<QuitCounter>();
            probe.Quit = () => quits++;
            // Playing a clip must work with a sound device and stay silent without one.
            probe.AddComponent<AudioSource>().PlayOneShot(new AudioClip("beep", new float[4410], 1, 44100));
            if (gameQuits) probe.QuitAfterFrames = 3;
        });

        Assert.Equal(0, code);
        Assert.Equal(1, quits);
        Assert.Equal(270, Screen.Width);
        Assert.InRange(host.FrameCount, 3, 600);
        // Without a sound device the game says so once, and the sound system's own lines stay off the console.
        Assert.True(log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1);
        // Puts standard error back before the checks. Disposing calls Stop again, which then skips
        // the restore.
        var native = stderr.Stop();
        Assert.DoesNotContain("ALSA lib", native);
        Assert.DoesNotContain("AUDIO:", native);
    }

    private sealed class QuitCounter : Component
    {
        public Action? Quit { get; set; }

        /// <summary>
        /// Counts down once per update and quits on reaching exactly 0: a value of 3 quits in the
        /// third update. The default of -1 moves away from 0, so such a probe only listens.
        /// </summary>
        public int QuitAfterFrames { get; set; } = -1;

        protected internal override void Update()
        {
            if (--QuitAfterFrames == 0) Application.Quit();
        }

        protected internal override void OnApplicationQuit() => Quit?.Invoke();
    }
}
