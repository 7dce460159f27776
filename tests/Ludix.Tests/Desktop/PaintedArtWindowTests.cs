using Ludix.Core;
using Ludix.Desktop;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Scenes;
using Ludix.UI;

namespace Ludix.Tests.Desktop;

/// <summary>
/// A large picture in a real window: while its worker paints and while its strips go up to the GPU the window shows
/// its placeholder colour, never the GPU's uninitialised memory; once all of it is there it shows the right way up.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PaintedArtWindowTests : IDisposable
{
    // 480 Ki pixels: four frames of uploads under the allowance.
    private const int WIDTH = 400;
    private const int HEIGHT = 1200;

    private static readonly Color32 placeholder = new(220, 30, 30, 255);
    private static readonly Color32 top = new(30, 60, 220, 255);
    private static readonly Color32 bottom = new(40, 200, 70, 255);

    private readonly string folder = Directory.CreateTempSubdirectory("ludix-painted-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData("painting", 8)]
    [InlineData("uploading", 2)]
    [InlineData("done", 8)]
    public void The_window_shows_the_placeholder_until_the_whole_picture_is_on_the_gpu(string state, int frames)
    {
        var path = Path.Combine(folder, state + ".png");
        using var gate = new ManualResetEventSlim(state != "painting");
        var options = DesktopHostOptions.Parse(new[] { "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--window", "540x960", "--mute" });

        var code = new DesktopHost(options).Run(engine =>
        {
            engine.SetBuildList(new[] { new SceneDefinition("Painted", _ => Build(gate, waitForPainting: state != "painting")) });
            SceneManager.LoadScene(0);
        });
        gate.Set();

        Assert.Equal(0, code);
        var image = PngImage.Read(path);
        var (upper, lower) = (image.Pixel(270, 240), image.Pixel(270, 720));
        if (state == "done")
        {
            Assert.Equal((top.R, top.G, top.B), upper);
            Assert.Equal((bottom.R, bottom.G, bottom.B), lower);
        }
        else
        {
            Assert.Equal((placeholder.R, placeholder.G, placeholder.B), upper);
            Assert.Equal((placeholder.R, placeholder.G, placeholder.B), lower);
        }
    }

    private static void Build(ManualResetEventSlim gate, bool waitForPainting)
    {
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.FromBytes(10, 10, 10);
        var texture = Texture2D.PaintInBackground(WIDTH, HEIGHT, "Large", pixels =>
        {
            gate.Wait();
            // Rows from the bottom: the lower half first.
            pixels[..(pixels.Length / 2)].Fill(bottom);
            pixels[(pixels.Length / 2)..].Fill(top);
        });
        texture.Placeholder = placeholder;
        // With the pixels painted before the first frame, only the uploads stand between the texture and the screen.
        if (waitForPainting) texture.GetPixel32(0, 0);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var picture = GameObject.CreateUI("Picture", canvas.Transform);
        picture.RectTransform!.Stretch();
        picture.AddComponent<Image>().Sprite = Sprite.FromTexture(texture);
    }
}
