using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.Controllers;
using Corvane.Modules.Initialization;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// Builds the loading screen's widgets on the 1080 × 1920 reference: the game's title over a row of bevelled blocks,
/// the progress bar in its frame with the percentage, the message line, the line under it for the cause of an error and the Retry button.
/// </summary>
public static class LoadingScreen
{
    public const string OBJECT_NAME = "[Loading Screen]";

    /// <summary>Above every page, below the screen overlay.</summary>
    public const int SORTING_ORDER = 900;

    public const string TITLE = "CORVANE";
    public const string SUBTITLE = "block puzzle";

    /// <summary>
    /// Where the title's blocks sit, on this screen and on the menu alike: the two cross-fade into each other, so the
    /// title stays put and reads once instead of showing twice, one above the other.
    /// </summary>
    public const float TITLE_BLOCKS_Y = 520f;
    public const string RETRY_LABEL = "Retry";

    public static readonly Vector2 BAR_SIZE = new(760f, 56f);
    public static readonly Color BAR_COLOR = Color.FromBytes(255, 214, 92);

    /// <summary>The title row's block colours, left to right.</summary>
    private static readonly Color[] logoColors =
    {
        Color.FromBytes(0xE5, 0x48, 0x4D), Color.FromBytes(0xF2, 0x88, 0x3A), Color.FromBytes(0xF5, 0xC5, 0x42),
        Color.FromBytes(0x46, 0xB9, 0x6B), Color.FromBytes(0x3C, 0xC4, 0xD8), Color.FromBytes(0x4A, 0x7B, 0xE8),
        Color.FromBytes(0x9B, 0x5D, 0xE5),
    };

    public static LoadingGraphics Build()
    {
        var canvas = UIKit.Canvas(OBJECT_NAME, SORTING_ORDER);
        var root = canvas.Transform;
        // Built inactive so that the screen's set-up finds every part in place.
        canvas.GameObject.SetActive(false);
        var graphics = canvas.GameObject.AddComponent<LoadingGraphics>();
        graphics.canvasScaler = canvas.GetComponent<CanvasScaler>();
        graphics.canvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        graphics.backgroundImage = UIKit.Fill(UIKit.Stretched("Background", root), GameScene.BACKGROUND_COLOR);

        BuildTitle(root, TITLE_BLOCKS_Y);

        var bar = UIKit.Centered("Loading Bar", root, new Vector2(BAR_SIZE.X, 200f), new Vector2(0f, -400f));
        graphics.loadingbarObject = bar.GameObject;
        UIKit.Panel(UIKit.Centered("Frame", bar, BAR_SIZE + new Vector2(16f, 16f), new Vector2(0f, 40f)), UIKit.PANEL_EDGE_COLOR, blocksPointer: false);
        UIKit.Panel(UIKit.Centered("Track", bar, BAR_SIZE, new Vector2(0f, 40f)), UIKit.PANEL_COLOR, blocksPointer: false);
        var fill = UIKit.Fill(UIKit.Centered("Fill", bar, BAR_SIZE - new Vector2(24f, 24f), new Vector2(0f, 40f)), BAR_COLOR, blocksPointer: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        graphics.loadingImage = fill;
        graphics.loadingPercentageText = UIKit.Label("Percentage", bar, new Vector2(0.5f, 0.5f), new Vector2(400f, 70f), new Vector2(0f, -40f), "0%", 48f, FontStyle.Bold, UIKit.TEXT_COLOR);

        graphics.loadingMessageText = UIKit.Label("Message", root, new Vector2(0.5f, 0.5f), new Vector2(960f, 80f), new Vector2(0f, -540f), GameLoading.MESSAGE_LOADING, 44f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);

        var detail = UIKit.Label("Detail", root, new Vector2(0.5f, 0.5f), new Vector2(900f, 110f), new Vector2(0f, -635f), string.Empty, 34f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        // The cause of an error can take two lines.
        detail.Wrap = true;
        graphics.loadingDetailText = detail;

        graphics.retryButton = UIKit.Button("Retry Button", root, new Vector2(440f, 130f), new Vector2(0f, -780f), RETRY_LABEL, UIKit.PRIMARY_BUTTON_COLOR, static () => { });
        return graphics;
    }

    /// <summary>Forgets the drawn logo blocks (the cold restart draws them again).</summary>
    public static void Reset() => GameSession.ForgetCurrent<LogoBlockSprites>();

    /// <summary>The game's title: a wave of bevelled blocks at <paramref name="blocksY"/> over the name and the subtitle.</summary>
    public static void BuildTitle(Transform root, float blocksY)
    {
        var blocks = GameSession.Current.Get<LogoBlockSprites>().Blocks;
        const float size = 104f;
        const float gap = 14f;
        var width = blocks.Length * size + (blocks.Length - 1) * gap;
        for (var i = 0; i < blocks.Length; i++)
        {
            // A gentle wave so the row reads as falling pieces rather than a ruler.
            var lift = (i % 2 == 0 ? 1f : -1f) * 14f;
            var rect = UIKit.Centered("Logo Block " + i, root, new Vector2(size, size), new Vector2(-width / 2f + size / 2f + i * (size + gap), blocksY + lift));
            var image = rect.GameObject.AddComponent<Image>();
            image.Sprite = blocks[i];
            image.RaycastTarget = false;
        }
        UIKit.Label("Title", root, new Vector2(0.5f, 0.5f), new Vector2(1000f, 190f), new Vector2(0f, blocksY - 220f), TITLE, 170f, FontStyle.Bold, UIKit.TEXT_COLOR);
        UIKit.Label("Subtitle", root, new Vector2(0.5f, 0.5f), new Vector2(800f, 70f), new Vector2(0f, blocksY - 350f), SUBTITLE, 52f, FontStyle.Normal, UIKit.GOLD_COLOR);
    }

    internal static Sprite[] CreateLogoBlocks()
    {
        var sprites = new Sprite[logoColors.Length];
        for (var i = 0; i < sprites.Length; i++) sprites[i] = BlockSpriteFactory.CreateBlock(logoColors[i], "Logo Block " + i);
        return sprites;
    }
}
