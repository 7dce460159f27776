using Ludix.Desktop;

namespace Ludix.Tests.Desktop;

[Collection(EngineCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ludix-window-" + Guid.NewGuid().ToString("N"));

    public DesktopWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Keep the screenshots for a look when asked to.
        var keep = Environment.GetEnvironmentVariable("LUDIX_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), true);
        }
        Directory.Delete(folder, recursive: true);
    }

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
            SceneManager.SceneLoaded += _ => new GameObject("QuitProbe").AddComponent<QuitCounter>().Quit = () => quits++;
        });

        Assert.Equal(0, code);
        Assert.Equal(5, host.FrameCount);
        Assert.Equal(1, quits);
        var image = PngImage.Read(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(image.DistinctColors() > 20, $"The screenshot has only {image.DistinctColors()} colours.");
        var play = Letterbox.Fit(width, height);
        // The centre shows the board; outside a letterboxed play area the bars are black.
        Assert.NotEqual((byte)0, image.Pixel(width / 2, height / 2 + play.Height / 8).R);
        if (play.X > 0)
        {
            Assert.Equal((0, 0, 0), image.Pixel(play.X / 2, height / 2));
            Assert.Equal((0, 0, 0), image.Pixel(width - play.X / 2, height / 2));
        }
    }

    private sealed class QuitCounter : Component
    {
        public Action? Quit { get; set; }

        protected internal override void OnApplicationQuit() => Quit?.Invoke();
    }
}
