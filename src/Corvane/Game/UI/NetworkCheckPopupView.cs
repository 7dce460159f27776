/*
 * Builds the connectivity popup in code and offers it as a template whose build function creates
 * the canvas, dim layer, panel, texts and button. The NetworkCheckPopup component sits on the
 * canvas object while its popupObject is the dim layer below, so the visible part can be switched
 * off without deactivating the component itself. Retry caption and busy line occupy the same
 * button and are handed over as separate objects, so each can be toggled alone.
 */
using System.Numerics;
using Corvane.Modules.Initialization;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>The connectivity popup's look: a dimmed screen with a panel, its message and a Retry button (which plays the button sound) with a busy line.</summary>
public static class NetworkCheckPopupView
{
    /// <summary>Above the pages and the loading screen, below the screen overlay.</summary>
    public const int SORTING_ORDER = 950;

    public const string TITLE = "No connection";
    public const string MESSAGE = "Check your internet connection and try again.";
    public const string RETRY_LABEL = "Retry";
    public const string BUSY_LABEL = "Checking…";

    public static Template<NetworkCheckPopup> Template() => new(NetworkCheckPopup.OBJECT_NAME, Build);

    private static NetworkCheckPopup Build(Transform? parent)
    {
        var canvas = UIKit.Canvas(NetworkCheckPopup.OBJECT_NAME, SORTING_ORDER);
        if (parent != null) canvas.Transform.SetParent(parent);
        var popup = canvas.GameObject.AddComponent<NetworkCheckPopup>();
        var dim = UIKit.Stretched("Popup", canvas.Transform);
        UIKit.Fill(dim, UIKit.DIM_COLOR);
        popup.popupObject = dim.GameObject;
        var panel = UIKit.Centered("Panel", dim, new Vector2(860f, 620f), Vector2.Zero);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Label("Title", panel, new Vector2(0.5f, 0.5f), new Vector2(760f, 110f), new Vector2(0f, 190f), TITLE, 72f, FontStyle.Bold, UIKit.TEXT_COLOR);
        var text = UIKit.Label("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(740f, 180f), new Vector2(0f, 30f), MESSAGE, 44f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        text.Wrap = true;
        var button = UIKit.Button("Retry Button", panel, new Vector2(440f, 130f), new Vector2(0f, -190f), RETRY_LABEL, UIKit.PRIMARY_BUTTON_COLOR, static () => { });
        popup.retryButton = button;
        // Takes the button's first child as its caption, so this depends on the child order
        // UIKit.Button produces. The busy label is added to the button afterwards and leaves index
        // 0 alone.
        popup.retryLabel = button.Transform.Children[0].GameObject;
        popup.busyIndicator = UIKit.Label("Busy", button.GameObject.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(400f, 110f), Vector2.Zero, BUSY_LABEL, 48f, FontStyle.Bold, UIKit.TEXT_COLOR).GameObject;
        return popup;
    }
}
