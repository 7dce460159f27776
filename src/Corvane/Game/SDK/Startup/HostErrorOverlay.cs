using System.Numerics;
using Corvane.Game.UI;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace NuvaroSDK.Host;

/// <summary>
/// The full-screen message the host layer shows when the online start fails before the SDK's own UI exists, or when
/// the game must be restarted by hand: a dimmed screen, a white panel with the message, Retry and Quit. Without a
/// Retry action the panel offers only Quit, so no button promises something it will not do.
/// </summary>
public sealed class HostErrorOverlay : Component
{
    public const string OBJECT_NAME = "NuvaroSdkErrorOverlay";
    public const string EVENT_SYSTEM_NAME = "NuvaroSdkErrorEventSystem";

    /// <summary>Above every page, popup, loading screen and fade of the game.</summary>
    public const int SORTING_ORDER = 32760;

    public const string DEFAULT_MESSAGE = "Online services could not start. Please restart the game or contact support.";
    public const string RETRY_LABEL = "Retry";
    public const string QUIT_LABEL = "Quit";

    public static readonly Color MASK_COLOR = new(0.03f, 0.05f, 0.08f, 0.92f);
    public static readonly Color MESSAGE_COLOR = new(0.12f, 0.12f, 0.12f, 1f);
    public static readonly Color RETRY_COLOR = new(0.04f, 0.34f, 0.82f, 1f);
    public static readonly Color QUIT_COLOR = new(0.24f, 0.26f, 0.3f, 1f);

    public Text? messageText;

    public Button? retryButton;

    public Button? quitButton;

    private Action? retryAction;

    /// <summary>The overlay while its object lives, or null.</summary>
    public static HostErrorOverlay? Instance => OnlineRuntime.Peek()?.ErrorOverlay is { IsDestroyed: false } overlay ? overlay : null;

    /// <summary>True while the overlay is on screen.</summary>
    public static bool IsShown => Instance?.GameObject.ActiveSelf == true;

    /// <summary>The message on screen, or null when the overlay is not shown.</summary>
    public static string? ShownMessage => IsShown ? Instance!.messageText?.Content : null;

    /// <summary>True while the overlay is shown with a Retry button (it has a retry action).</summary>
    public static bool RetryOffered => IsShown && Instance!.retryButton?.GameObject.ActiveSelf == true;

    /// <summary>
    /// Shows the overlay with <paramref name="message"/> (the start-failure text when null) and the Retry action
    /// <paramref name="retry"/>; showing it again replaces both. With no action the Retry button is hidden.
    /// </summary>
    public static void Show(string? message, Action? retry)
    {
        var overlay = Instance ?? Create();
        overlay.retryAction = retry;
        if (overlay.messageText != null) overlay.messageText.Content = message ?? DEFAULT_MESSAGE;
        overlay.LayOutButtons(retry != null);
        overlay.GameObject.SetActive(true);
        overlay.Transform.SetAsLastSibling();
        if (EventSystem.Current == null)
        {
            var input = new GameObject(EVENT_SYSTEM_NAME);
            GameObject.DontDestroyOnLoad(input);
            input.AddComponent<EventSystem>();
        }
    }

    /// <summary>Takes the overlay off the screen, when it exists.</summary>
    public static void Hide() => Instance?.GameObject.SetActive(false);

    /// <summary>The Retry button: hides the overlay, then runs the action it was shown with (if any).</summary>
    public void OnRetryPressed()
    {
        var action = retryAction;
        Hide();
        action?.Invoke();
    }

    /// <summary>The Quit button: quits the application as a window close would.</summary>
    public static void OnQuitPressed() => Application.Quit();

    /// <summary>Forgets the instance (the cold restart destroys the object by name).</summary>
    public static void ResetForColdStart()
    {
        if (OnlineRuntime.Peek() is { } online) online.ErrorOverlay = null;
    }

    protected override void OnDestroy()
    {
        if (OnlineRuntime.Peek() is { } online && online.ErrorOverlay == this) online.ErrorOverlay = null;
    }

    private static HostErrorOverlay Create()
    {
        var root = GameObject.CreateUI(OBJECT_NAME);
        root.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0f;
        root.AddComponent<GraphicRaycaster>();
        var overlay = root.AddComponent<HostErrorOverlay>();
        OnlineRuntime.Current.ErrorOverlay = overlay;
        overlay.Build(root.RectTransform);
        return overlay;
    }

    private void Build(RectTransform root)
    {
        var mask = UIKit.Stretched("Mask", root);
        UIKit.Fill(mask, MASK_COLOR);

        var panel = UIKit.Centered("Panel", mask, new Vector2(900f, 520f), Vector2.Zero);
        UIKit.Fill(panel, Color.White);

        var message = Span(GameObject.CreateUI("Message", panel).RectTransform, new Vector2(0f, 0.35f), new Vector2(1f, 1f), 48f, 48f, 32f, 0f);
        messageText = UIKit.Label(message, DEFAULT_MESSAGE, 34f, FontStyle.Normal, MESSAGE_COLOR);
        messageText.Wrap = true;

        retryButton = CreateButton("Retry", panel, RETRY_LABEL, RETRY_COLOR);
        retryButton.OnClick.AddListener(OnRetryPressed);
        quitButton = CreateButton("Quit", panel, QUIT_LABEL, QUIT_COLOR);
        quitButton.OnClick.AddListener(OnQuitPressed);
        LayOutButtons(retryOffered: true);
    }

    private void LayOutButtons(bool retryOffered)
    {
        if (retryButton == null || quitButton == null) return;
        retryButton.GameObject.SetActive(retryOffered);
        if (retryOffered)
        {
            Span(retryButton.GameObject.RectTransform, new Vector2(0.08f, 0.08f), new Vector2(0.47f, 0.28f), 0f, 0f, 0f, 0f);
            Span(quitButton.GameObject.RectTransform, new Vector2(0.53f, 0.08f), new Vector2(0.92f, 0.28f), 0f, 0f, 0f, 0f);
        }
        else
        {
            // Quit alone takes the middle, at the width a button has beside Retry.
            Span(quitButton.GameObject.RectTransform, new Vector2(0.305f, 0.08f), new Vector2(0.695f, 0.28f), 0f, 0f, 0f, 0f);
        }
    }

    private static Button CreateButton(string name, RectTransform panel, string label, Color color)
    {
        var rect = GameObject.CreateUI(name, panel).RectTransform;
        UIKit.Fill(rect, color);
        var button = rect.GameObject.AddComponent<Button>();
        UIKit.Label(UIKit.Stretched("Label", rect), label, 30f, FontStyle.Bold, Color.White);
        return button;
    }

    /// <summary>Anchors a rectangle between two points of its parent, inset by the four offsets.</summary>
    private static RectTransform Span(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, float left, float right, float top, float bottom)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        rect.AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return rect;
    }
}
