using System.Numerics;
using Ludix.Core;
using Ludix.Desktop;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.Scenes;
using Ludix.UI;

namespace Ludix.Tests.Desktop;

/// <summary>The window's font atlases: texts first drawn at many sizes in one frame, or given new characters, cost at most one atlas a frame.</summary>
[Collection(EngineCollection.Name)]
public sealed class FontAtlasTests
{
    private static readonly float[] SIZES = { 20f, 40f, 60f, 80f, 100f, 140f };

    [DisplayTheory]
    [InlineData(FontStyle.Normal, false)]
    [InlineData(FontStyle.Bold, false)]
    [InlineData(FontStyle.Normal, true)]
    public void New_sizes_and_new_characters_build_one_atlas_a_frame_and_every_size_gets_its_own(FontStyle style, bool newCharacters)
    {
        var host = new DesktopHost(DesktopHostOptions.Parse(new[] { "--window", "540x960", "--mute" }) with { VSync = false });
        var texts = new List<Text>();
        Assert.True(host.Open(engine =>
        {
            engine.SetBuildList(new[] { new SceneDefinition("Texts", _ => Build(texts, style)) });
            SceneManager.LoadScene(0);
        }));
        try
        {
            var before = host.FontAtlasBuilds;
            for (var i = 0; i < 3 * SIZES.Length; i++) host.Step();
            Assert.Equal(1, host.MostFontAtlasBuildsInAFrame);
            // Every size has its atlas once the frames have caught up: one new atlas for each, nothing built twice.
            Assert.Equal(SIZES.Length, host.FontAtlasBuilds - before);
            if (!newCharacters) return;

            // Characters outside the loaded set: the measures are rasterised again, then every drawn size anew.
            var settled = host.FontAtlasBuilds;
            foreach (var text in texts) text.Content += " \u0410\u0411";
            for (var i = 0; i < 3 * SIZES.Length; i++) host.Step();
            Assert.Equal(1, host.MostFontAtlasBuildsInAFrame);
            Assert.Equal(1 + SIZES.Length, host.FontAtlasBuilds - settled);
        }
        finally
        {
            host.Close();
        }
    }

    private static void Build(List<Text> texts, FontStyle style)
    {
        new GameObject("Camera").AddComponent<Camera>();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < SIZES.Length; i++)
        {
            var label = GameObject.CreateUI($"Label {i}", canvas.Transform);
            label.RectTransform!.SizeDelta = new Vector2(1000f, 200f);
            label.RectTransform.AnchoredPosition = new Vector2(0f, 800f - i * 260f);
            var text = label.AddComponent<Text>();
            text.Content = "Score 1234";
            text.FontSize = SIZES[i];
            text.FontStyle = style;
            texts.Add(text);
        }
    }
}
