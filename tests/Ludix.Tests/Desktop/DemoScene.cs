using System.Numerics;

namespace Ludix.Tests.Desktop;

/// <summary>A small scene for window tests and screenshots: an 8 × 8 board of bevelled blocks and a line of UI text.</summary>
internal static class DemoScene
{
    public const string TITLE = "Score 12 345";

    private static readonly Color[] palette =
    {
        Color.FromBytes(235, 72, 72), Color.FromBytes(245, 150, 50), Color.FromBytes(245, 205, 60), Color.FromBytes(90, 200, 90),
        Color.FromBytes(60, 200, 220), Color.FromBytes(70, 120, 235), Color.FromBytes(160, 90, 220),
    };

    public static SceneDefinition Definition => new("Demo", _ => Build());

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(28, 32, 52);
        var sprites = new Sprite[palette.Length];
        for (var i = 0; i < palette.Length; i++) sprites[i] = Sprite.FromTexture(BlockTexture(palette[i]), pixelsPerUnit: 100f);

        var board = new GameObject("Board");
        board.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var frame = new GameObject("Frame", board.Transform).AddComponent<SpriteRenderer>();
        frame.Sprite = Sprite.FromTexture(SolidTexture(Color.FromBytes(18, 20, 34)), 1f);
        frame.DrawMode = SpriteDrawMode.Stretched;
        frame.Size = new Vector2(9.2f, 9.2f);
        frame.SortingOrder = -1;
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var block = new GameObject($"Block {x},{y}", board.Transform);
                block.Transform.LocalPosition = new Vector3((x - 3.5f) * 1.1f, (y - 3.5f) * 1.1f, 0f);
                block.AddComponent<SpriteRenderer>().Sprite = sprites[(x * 3 + y * 5) % sprites.Length];
            }
        }

        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var title = GameObject.CreateUI("Title", canvasObject.Transform);
        title.RectTransform!.AnchorMin = new Vector2(0f, 1f);
        title.RectTransform.AnchorMax = new Vector2(1f, 1f);
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.RectTransform.SizeDelta = new Vector2(-80f, 160f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, -120f);
        var text = title.AddComponent<Text>();
        text.Content = TITLE;
        text.FontSize = 96f;
        text.FontStyle = FontStyle.Bold;
        var hint = GameObject.CreateUI("Hint", canvasObject.Transform);
        hint.RectTransform!.SizeDelta = new Vector2(1000f, 100f);
        hint.RectTransform.AnchoredPosition = new Vector2(0f, -760f);
        var hintText = hint.AddComponent<Text>();
        hintText.Content = "Drag a figure onto the board — Ünïcödé ✓";
        hintText.FontSize = 40f;
        hintText.Color = new Color(0.8f, 0.85f, 1f, 1f);
    }

    /// <summary>A block with a bevel: lighter top and left edges, darker bottom and right, a soft highlight.</summary>
    public static Texture2D BlockTexture(Color color)
    {
        const int size = 104;
        const int bevel = 12;
        var texture = new Texture2D(size, size, "Block");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = color;
                var top = size - 1 - y;
                if (top < bevel && top <= x && top <= size - 1 - x) c = Color.Lerp(c, Color.White, 0.45f);
                else if (y < bevel && y <= x && y <= size - 1 - x) c = Color.Lerp(c, Color.Black, 0.35f);
                else if (x < bevel) c = Color.Lerp(c, Color.White, 0.25f);
                else if (size - 1 - x < bevel) c = Color.Lerp(c, Color.Black, 0.25f);
                else if (top < size / 2) c = Color.Lerp(c, Color.White, 0.12f * (1f - top / (size / 2f)));
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return texture;
    }

    public static Texture2D SolidTexture(Color color)
    {
        var texture = new Texture2D(1, 1, "Solid");
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }
}
