using System.Numerics;
using Corvane.Game.Art;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Game.UI;

/// <summary>
/// The gift-code popup's look: a dimmed screen that blocks touches, and inside the safe-area frame a panel with its
/// ribbon, the prompt, a light text box for the code, a status line with a spinner for a request under way or the
/// reason of a refusal, and the Close and Redeem buttons. The parts carry the names the popup finds them by.
/// </summary>
public static class GiftCodePopupView
{
    /// <summary>Above the pages, the loading screen and the connection popup; below the toasts that tell the outcome.</summary>
    public const int SORTING_ORDER = 970;

    public const string RIBBON_TITLE = "Gift Code";
    public const string PLACEHOLDER = "Type your code here";
    public const string REDEEM_LABEL = "REDEEM";
    public const string CLOSE_LABEL = "CLOSE";

    public static readonly Color FIELD_COLOR = Color.FromBytes(240, 242, 250);
    public static readonly Color FIELD_TEXT_COLOR = Color.FromBytes(24, 28, 48);
    public static readonly Color PLACEHOLDER_COLOR = Color.FromBytes(134, 140, 166);
    public static readonly Color ERROR_COLOR = Color.FromBytes(255, 138, 128);

    public static Template<GameObject> Template() => new(GiftCodePopup.TEMPLATE_NAME, Build);

    private static GameObject Build(Transform? parent)
    {
        var canvas = UIKit.Canvas(GiftCodePopup.INSTANCE_NAME, SORTING_ORDER);
        if (parent != null) canvas.Transform.SetParent(parent);
        var root = canvas.GameObject.RectTransform!;
        UIKit.Fill(UIKit.Stretched(GiftCodePopup.BLOCK_PATH, root), UIKit.DIM_COLOR);

        var frame = UIKit.Stretched(GiftCodePopup.OPEN_ANIM_PATH, root);
        // Below the middle, so that a toast at the top never covers the ribbon.
        var panel = UIKit.Centered("Panel", frame, new Vector2(900f, 720f), new Vector2(0f, -60f));
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Ribbon(panel, RIBBON_TITLE, 620f, Vector2.Zero, UIKit.SECONDARY_BUTTON_COLOR);
        UIKit.Icon(UIKit.Centered("Gift", frame, new Vector2(96f, 96f), new Vector2(-330f, 180f)), MenuIconFactory.CreateGift(), UIKit.GOLD_COLOR);

        UIKit.Label(GiftCodePopup.TITLE_NAME, frame, new Vector2(0.5f, 0.5f), new Vector2(560f, 80f), new Vector2(0f, 170f), string.Empty, 50f, FontStyle.Bold, UIKit.TEXT_COLOR);
        BuildField(frame);

        var status = UIKit.Centered(GiftCodePopup.STATUS_NAME, frame, new Vector2(800f, 90f), new Vector2(0f, -90f));
        var statusText = UIKit.Label(UIKit.Stretched("Text", status), string.Empty, 36f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        statusText.Wrap = true;
        var spinner = UIKit.Centered(GiftCodePopup.SPINNER_NAME, status, new Vector2(56f, 56f), new Vector2(-300f, 0f));
        var dots = spinner.GameObject.AddComponent<SpinnerGraphic>();
        dots.Color = UIKit.GOLD_COLOR;
        dots.RaycastTarget = false;

        UIKit.ActionButton(GiftCodePopup.CLOSE_BUTTON_NAME, frame, new Vector2(360f, 140f), new Vector2(-200f, -290f), CLOSE_LABEL, UIKit.SECONDARY_BUTTON_COLOR, static () => { });
        UIKit.ActionButton(GiftCodePopup.CLAIM_BUTTON_NAME, frame, new Vector2(360f, 140f), new Vector2(200f, -290f), REDEEM_LABEL, UIKit.PRIMARY_BUTTON_COLOR, static () => { });
        canvas.GameObject.AddComponent<GiftCodePopup>();
        return canvas.GameObject;
    }

    /// <summary>The code's box: a light rounded background (its highlight graphic), the text clipped to the box, a placeholder.</summary>
    private static void BuildField(RectTransform frame)
    {
        var box = UIKit.Centered(GiftCodePopup.CODE_PANEL_NAME, frame, new Vector2(780f, 140f), new Vector2(0f, 40f));
        UIKit.Panel(UIKit.Stretched(GiftCodePopup.FIELD_BACKGROUND_NAME, box), FIELD_COLOR);
        var fieldRect = UIKit.Centered(GiftCodePopup.FIELD_NAME, box, new Vector2(720f, 110f), Vector2.Zero);
        fieldRect.GameObject.AddComponent<RectMask2D>();
        // An invisible face, so that a press anywhere on the text's line gives the field focus.
        UIKit.Fill(fieldRect, Color.FromBytes(255, 255, 255, 0));
        var input = fieldRect.GameObject.AddComponent<InputField>();
        var text = UIKit.Label(UIKit.Stretched("Text", fieldRect), string.Empty, 52f, FontStyle.Bold, FIELD_TEXT_COLOR, TextAnchor.MiddleLeft);
        text.MinFontSize = 26f;
        var placeholder = UIKit.Label(UIKit.Stretched("Placeholder", fieldRect), PLACEHOLDER, 44f, FontStyle.Normal, PLACEHOLDER_COLOR, TextAnchor.MiddleLeft);
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.CaretColor = FIELD_TEXT_COLOR;
    }
}
