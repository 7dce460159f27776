/*
 * Builds the whole showcase screen in one call to Build: a camera with its controller, then the
 * demo board, then a canvas whose two text lines AddLine places from the top edge.
 */
using System.Numerics;
using Corvane;
using Ludix;

namespace Corvane.Desktop;

/// <summary>
/// The opening scene until the loading and menu scenes arrive: the classic board in the selected skin with a few
/// demo blocks, and a title line.
/// </summary>
public static class BoardShowcaseScene
{
    public const string NAME = "Showcase";
    public const string TITLE = "Corvane";
    public const string SUBTITLE = "Fill rows and columns to clear them";

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(26, 30, 52);
        cameraObject.AddComponent<CameraController>();

        BoardPreview.BuildClassicDemo();

        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        AddLine(canvasObject.Transform, "Title", TITLE, 120f, -110f, FontStyle.Bold, Color.White);
        // The offsets don't follow the font sizes: the title's box runs from -110 to -290 and this
        // one from -270 to -336, so a change to either size or offset needs both checked.
        AddLine(canvasObject.Transform, "Subtitle", SUBTITLE, 44f, -270f, FontStyle.Normal, Color.FromBytes(190, 200, 230));
    }

    private static void AddLine(Transform canvas, string name, string content, float fontSize, float y, FontStyle style, Color color)
    {
        var line = GameObject.CreateUI(name, canvas);
        var rect = line.RectTransform!;
        // Anchors and pivot all sit on the top edge, so y places the line's top and is negative to
        // go down.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the full width, so -80 leaves 40 units free on each side.
        rect.SizeDelta = new Vector2(-80f, fontSize * 1.5f);
        rect.AnchoredPosition = new Vector2(0f, y);
        var text = line.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.FontStyle = style;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
    }
}
