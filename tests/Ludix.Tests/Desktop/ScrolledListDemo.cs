using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.Scenes;
using Ludix.UI;

namespace Ludix.Tests.Desktop;

/// <summary>
/// A window scene of a long list in a clipped scroll view, scrolled so that rows are cut by the viewport's top and
/// bottom edges: an 800 × 800 viewport (reference units) in the middle of the screen with 30 labelled rows.
/// </summary>
internal static class ScrolledListDemo
{
    public static readonly Color BACKGROUND = Color.FromBytes(28, 32, 52);
    public static readonly Color VIEWPORT = Color.FromBytes(14, 16, 28);
    public const float ROW = 160f;

    /// <summary>Reference units scrolled: five and a half rows, so the top row shows only its lower half.</summary>
    public const float SCROLLED = ROW * 5.5f;

    public static SceneDefinition Definition => new("Scrolled List", _ => Build());

    private static Color RowColor(int i) => Color.FromBytes((byte)(60 + (i * 37) % 160), (byte)(120 + (i * 53) % 120), 220);

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = BACKGROUND;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();

        var view = GameObject.CreateUI("Viewport", canvas.Transform);
        view.RectTransform!.SizeDelta = new Vector2(800f, 800f);
        view.AddComponent<Image>().Color = VIEWPORT;
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();

        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.FitHeightToContent = true;
        layout.Padding = new RectOffset(20f, 20f, 0f, 0f);
        for (var i = 0; i < 30; i++)
        {
            var row = GameObject.CreateUI("Row " + i, content);
            row.RectTransform!.SizeDelta = new Vector2(760f, ROW);
            row.AddComponent<Image>().Color = RowColor(i);
            row.AddComponent<Button>();
            var label = GameObject.CreateUI("Label", row.Transform);
            label.RectTransform!.Stretch();
            var text = label.AddComponent<Text>();
            text.Content = "Item " + (i + 1);
            text.FontSize = 96f;
            text.FontStyle = FontStyle.Bold;
            text.Color = Color.White;
            text.RaycastTarget = false;
        }
        scroll.Content = content;
        content.AnchoredPosition = new Vector2(0f, SCROLLED);
    }
}
