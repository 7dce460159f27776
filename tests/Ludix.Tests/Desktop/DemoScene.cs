/*
 * Builds, wholly in code, a scene that mixes sprites, UI, world text, particles and a mesh, so
 * that a rendered frame has plenty to check. Definition wraps Build for the scene manager, and
 * Build creates the game objects and returns nothing. Its images come from the three texture
 * methods at the end, which set each pixel and then call Apply before handing the texture over. In
 * those methods y counts up from the bottom row. Nothing random is used in the layout or the
 * textures.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Particles;
using Ludix.Rendering.Text;
using Ludix.Scenes;
using Ludix.UI;

namespace Ludix.Tests.Desktop;

/// <summary>A small scene for window tests and screenshots: an 8 × 8 board of bevelled blocks and a line of UI text.</summary>
internal static class DemoScene
{
    public const string TITLE = "Score 12 345";

    /// <summary>
    /// The window tests compare this, byte for byte, with screenshot pixels and with the host's bar
    /// colour, so the camera in Build must keep using it.
    /// </summary>
    public static readonly Color32 BACKGROUND = new(28, 32, 52, 255);

    private static readonly Color[] palette =
    {
        Color.FromBytes(235, 72, 72), Color.FromBytes(245, 150, 50), Color.FromBytes(245, 205, 60), Color.FromBytes(90, 200, 90),
        Color.FromBytes(60, 200, 220), Color.FromBytes(70, 120, 235), Color.FromBytes(160, 90, 220),
    };

    /// <summary>
    /// Each read makes a new definition; Build runs only when the definition's callback is invoked,
    /// not when the property is read.
    /// </summary>
    public static SceneDefinition Definition => new("Demo", _ => Build());

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(BACKGROUND.R, BACKGROUND.G, BACKGROUND.B);
        var sprites = new Sprite[palette.Length];
        // One sprite per palette colour, shared by the 64 blocks. A 104-pixel texture at 100
        // pixels per unit makes a block 1.04 units wide.
        for (var i = 0; i < palette.Length; i++) sprites[i] = Sprite.FromTexture(BlockTexture(palette[i]), pixelsPerUnit: 100f);

        var board = new GameObject("Board");
        // The frame and the blocks are children of the board, so this offset lifts them together.
        board.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var frame = new GameObject("Frame", board.Transform).AddComponent<SpriteRenderer>();
        // A single pixel at 1 pixel per unit, stretched to 9.2 units. The blocks span 7 × 1.1 +
        // 1.04 = 8.74 units, which leaves a rim of 0.23 on each side.
        frame.Sprite = Sprite.FromTexture(SolidTexture(Color.FromBytes(18, 20, 34)), 1f);
        frame.DrawMode = SpriteDrawMode.Stretched;
        frame.Size = new Vector2(9.2f, 9.2f);
        frame.SortingOrder = -1;
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var block = new GameObject($"Block {x},{y}", board.Transform);
                // Subtracting 3.5, the middle of 0 to 7, centres the grid on the board: positions
                // run from -3.85 to 3.85. The step of 1.1 leaves a gap of 0.06 between blocks.
                block.Transform.LocalPosition = new Vector3((x - 3.5f) * 1.1f, (y - 3.5f) * 1.1f, 0f);
                // With seven colours, a step right moves the index by 3 and a step up by 5, so
                // direct neighbours never match: (0,0) takes 0, (1,0) takes 3 and (0,1) takes 5. A
                // palette of another length could break this, for example 3 or 5 colours.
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
        // The anchors span the full width of the top edge, so the width here is relative: 80 units
        // less than the canvas.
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
        // The accented letters, the dash and the tick take text drawing beyond ASCII.
        hintText.Content = "Drag a figure onto the board — Ünïcödé ✓";
        hintText.FontSize = 40f;
        hintText.Color = new Color(0.8f, 0.85f, 1f, 1f);

        // A sliced button, a radial timer, a floating world text, a particle burst and a mesh outline.
        var button = GameObject.CreateUI("Button", canvasObject.Transform);
        button.RectTransform!.SizeDelta = new Vector2(420f, 130f);
        button.RectTransform.AnchoredPosition = new Vector2(-180f, -600f);
        var image = button.AddComponent<Image>();
        // The border of 20 pixels must cover the 18-pixel corner arcs of the panel, or slicing
        // would stretch part of the curve. It leaves a plain middle of 20 × 20.
        image.Sprite = Sprite.FromTexture(PanelTexture(), 100f, new Vector4(20f, 20f, 20f, 20f));
        image.Type = ImageType.Sliced;
        image.Color = Color.FromBytes(80, 190, 110);
        button.AddComponent<Button>();
        var label = GameObject.CreateUI("Label", button.Transform).AddComponent<Text>();
        label.RectTransform.Stretch();
        label.Content = "Play";
        label.FontSize = 56f;
        label.FontStyle = FontStyle.Bold;
        var timer = GameObject.CreateUI("Timer", canvasObject.Transform);
        timer.RectTransform!.SizeDelta = new Vector2(130f, 130f);
        timer.RectTransform.AnchoredPosition = new Vector2(250f, -600f);
        var fill = timer.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0.7f;
        fill.Color = Color.FromBytes(245, 205, 60);

        var combo = new GameObject("Combo");
        // The sparks below sit at the same point; sorting orders 10 and 20 settle which of the two
        // is in front.
        combo.Transform.LocalPosition = new Vector3(0f, 1.2f, -1f);
        var comboText = combo.AddComponent<TextRenderer>();
        comboText.Text = "Combo x3";
        comboText.FontSize = 0.9f;
        comboText.FontStyle = FontStyle.Bold;
        comboText.SortingOrder = 20;
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.LocalPosition = new Vector3(0f, 1.2f, -1f);
        sparks.SortingOrder = 10;
        sparks.StartSpeed = new FloatRange(1f, 4f);
        sparks.StartSize = new FloatRange(0.2f, 0.5f);
        sparks.StartLifetime = new FloatRange(5f, 5f);
        sparks.StartColor = new ColorRange(Color.FromBytes(255, 240, 120), Color.FromBytes(255, 140, 60));
        // Comes after the ranges above, so that the burst of 40 is made with them.
        sparks.Emit(40);
        var outline = new GameObject("Outline").AddComponent<MeshRenderer>();
        outline.Transform.LocalPosition = new Vector3(-1.1f, -1.1f, -0.5f);
        outline.SortingOrder = 5;
        outline.Color = new Color(1f, 1f, 1f, 0.35f);
        // Two triangles sharing the diagonal from vertex 0 to vertex 2 fill a square of 2.2 units.
        // The object is not a child of the board, so the square covers -2.2 to 0 in world units on
        // both axes.
        outline.Mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-1.1f, -1.1f, 0f), new Vector3(1.1f, -1.1f, 0f), new Vector3(1.1f, 1.1f, 0f), new Vector3(-1.1f, 1.1f, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }

    /// <summary>A white rounded panel for nine-slicing: 60 × 60 with 20-pixel corners.</summary>
    public static Texture2D PanelTexture()
    {
        const int size = 60;
        const float radius = 18f;
        var texture = new Texture2D(size, size, "Panel");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the inner square whose corners are the arc
                // centres; it is zero on an axis where the pixel lies between 18 and 42.
                var dx = Math.Max(0f, Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                var dy = Math.Max(0f, Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                // Coverage fades over one pixel around the arc. Pixel (0,30) is 17.5 away and gets
                // 1, so straight edges stay opaque; (5,5) is about 17.68 away and gets 0.82; (0,0)
                // is about 24.75 away and gets 0.
                var a = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                // The darker band is the bottom 8 rows, inside the 20-pixel border, so slicing
                // does not stretch its height.
                var shade = y < 8 ? 0.8f : 1f;
                texture.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        }
        texture.Apply();
        return texture;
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
                // The comparisons with x cut the edge along the corner diagonals, giving a mitred
                // bevel. The order of the cases matters: what top and bottom leave over falls to
                // the sides. At x = 1, three rows from the top, 3 <= 1 fails and the pixel becomes
                // left edge.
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
