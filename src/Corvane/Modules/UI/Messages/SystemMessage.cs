using System.Numerics;
using Corvane.Modules.Session;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Modules.UI.Messages;

/// <summary>
/// Short notices to the player: a toast that fades after a few seconds (a tap dismisses it) and a blocking loading
/// panel with a status line. Lives on the start-up object across scenes. Toasts asked for while the loading panel is
/// up wait in a queue and show one after another once it is hidden, so no notice is lost behind it. The run's message is
/// kept by its <see cref="SystemMessageLayer"/>.
/// </summary>
public sealed class SystemMessage : Component
{
    public const string OBJECT_NAME = "[SYSTEM MESSAGE]";
    public const int SORTING_ORDER = 1000;
    public const float DEFAULT_DURATION = 2.5f;
    public const float FADE_DURATION = 0.5f;
    public const float DISMISS_DURATION = 0.3f;
    public const float LOADING_ICON_SPEED = -50f;

    /// <summary>Where the toast's centre sits, as a share of the screen's height from the bottom.</summary>
    public const float MESSAGE_HEIGHT_SHARE = 0.7f;

    /// <summary>Most toasts kept while the loading panel is up; past it the oldest waiting one is dropped with a log line.</summary>
    public const int MAX_QUEUED = 8;

    private readonly Queue<(string Message, float Duration)> queued = new();
    private RectTransform? messagePanelRectTransform;
    private Text? messageText;
    private GameObject? loadingPanelObject;
    private Text? loadingStatusText;
    private RectTransform? loadingIconRectTransform;
    private TweenCase? animationTweenCase;
    private CanvasGroup? messagePanelCanvasGroup;
    private bool isLoadingActive;

    /// <summary>The system message of this run, or null before set-up.</summary>
    public static SystemMessage? Instance => Found?.Message is { IsDestroyed: false } message ? message : null;

    /// <summary>Whether a toast is on screen now.</summary>
    public static bool IsMessageShown => Instance?.messagePanelRectTransform?.GameObject.ActiveSelf ?? false;

    /// <summary>The text of the toast on screen, or null.</summary>
    public static string? ShownMessage => IsMessageShown ? Instance!.messageText?.Content : null;

    /// <summary>The toast's rectangle (shown or not), or null before set-up.</summary>
    public static RectTransform? MessagePanel => Instance?.messagePanelRectTransform;

    /// <summary>The toast's opacity.</summary>
    public static float MessageAlpha => Instance?.messagePanelCanvasGroup?.Alpha ?? 0f;

    public static bool IsLoadingActive => Instance?.isLoadingActive ?? false;

    public static string? LoadingMessage => Instance?.loadingStatusText?.Content;

    /// <summary>How many toasts wait for the loading panel to close.</summary>
    public static int QueuedCount => Instance?.queued.Count ?? 0;

    private static SystemMessageLayer? Found => GameSession.FindCurrent<SystemMessageLayer>();

    /// <summary>Builds the system message's canvas under the start-up object; a second one is ignored (and answers the first).</summary>
    public static SystemMessage Create(Transform parent)
    {
        if (Instance != null)
        {
            Log.Warning("[System Message]: The system message already exists; the second set-up is ignored.");
            return Instance!;
        }
        var go = GameObject.CreateUI(OBJECT_NAME, parent);
        go.RectTransform!.Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SORTING_ORDER;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = (float)Screen.Width / Screen.Height > UIController.TABLET_ASPECT ? 1f : 0f;
        go.AddComponent<GraphicRaycaster>();
        var message = go.AddComponent<SystemMessage>();
        message.Build(go.RectTransform);
        return message;
    }

    /// <summary>Shows a toast for <paramref name="duration"/> real seconds, replacing one on screen; while the loading panel is up it waits its turn.</summary>
    public static void ShowMessage(string message, float duration = DEFAULT_DURATION)
    {
        var instance = Instance;
        if (instance == null)
        {
            Log.Info("[System Message]: " + message);
            Log.Error("[System Message]: ShowMessage() method has called, but module isn't initialized!");
            return;
        }
        if (instance.isLoadingActive)
        {
            instance.Enqueue(message, duration);
            return;
        }
        instance.Display(message, duration);
    }

    public static void ShowLoadingPanel()
    {
        var instance = Instance;
        if (instance == null || instance.isLoadingActive) return;
        instance.animationTweenCase.KillActive();
        instance.animationTweenCase = null;
        // A toast cut short by the panel shows again after it, with its full time.
        instance.messagePanelRectTransform!.GameObject.SetActive(false);
        instance.loadingPanelObject!.SetActive(true);
        instance.isLoadingActive = true;
    }

    public static void ChangeLoadingMessage(string message)
    {
        var instance = Instance;
        if (instance?.loadingStatusText != null) instance.loadingStatusText.Content = message ?? string.Empty;
    }

    /// <summary>Hides the loading panel; the first waiting toast shows at once.</summary>
    public static void HideLoadingPanel()
    {
        var instance = Instance;
        if (instance == null || !instance.isLoadingActive) return;
        instance.loadingPanelObject!.SetActive(false);
        instance.isLoadingActive = false;
        instance.ShowNextQueued();
    }

    public static void ResetForColdStart() => GameSession.ForgetCurrent<SystemMessageLayer>();

    /// <summary>The run is over: the toast stops and the message's canvas goes.</summary>
    internal void Close()
    {
        animationTweenCase.KillActive();
        GameObject.Destroy(GameObject);
    }

    /// <summary>A tap on the toast: it fades away quickly.</summary>
    public static void DismissMessage()
    {
        var instance = Instance;
        if (instance == null || !IsMessageShown) return;
        instance.animationTweenCase.KillActive();
        instance.animationTweenCase = instance.messagePanelCanvasGroup!.DoFade(0f, DISMISS_DURATION, 0f, unscaledTime: true).SetEasing(Ease.Type.CircOut).OnComplete(instance.OnFaded);
    }

    protected override void Awake()
    {
        if (Instance == null) GameSession.Current.Get<SystemMessageLayer>().Message = this;
    }

    protected override void Update()
    {
        if (isLoadingActive && loadingIconRectTransform != null) loadingIconRectTransform.LocalRotation += LOADING_ICON_SPEED * Time.UnscaledDeltaTime;
    }

    protected override void OnDestroy()
    {
        animationTweenCase.KillActive();
        if (Found is { } layer && layer.Message == this) layer.Message = null;
    }

    private void Enqueue(string message, float duration)
    {
        if (queued.Count >= MAX_QUEUED)
        {
            var dropped = queued.Dequeue();
            Log.Warning("[System Message]: Too many messages wait for the loading panel; the oldest was dropped: " + dropped.Message);
        }
        queued.Enqueue((message, duration));
    }

    private void Display(string message, float duration)
    {
        animationTweenCase.KillActive();
        messageText!.Content = message ?? string.Empty;
        messagePanelRectTransform!.GameObject.SetActive(true);
        messagePanelCanvasGroup!.Alpha = 1f;
        animationTweenCase = messagePanelCanvasGroup.DoFade(0f, FADE_DURATION, Math.Max(0f, duration), unscaledTime: true).SetEasing(Ease.Type.CircOut).OnComplete(OnFaded);
    }

    private void OnFaded()
    {
        animationTweenCase = null;
        messagePanelRectTransform!.GameObject.SetActive(false);
        ShowNextQueued();
    }

    private void ShowNextQueued()
    {
        if (isLoadingActive || queued.Count == 0) return;
        var (message, duration) = queued.Dequeue();
        Display(message, duration);
    }

    private void Build(RectTransform root)
    {
        var panel = GameObject.CreateUI("Message Panel", root).RectTransform!;
        // Below the screens' counters and the store's coins and status line, above the middle: a toast never hides
        // the balance it reports on.
        panel.SetAnchor(new Vector2(0.5f, MESSAGE_HEIGHT_SHARE));
        panel.SizeDelta = new Vector2(900f, 170f);
        var background = panel.GameObject.AddComponent<Image>();
        background.Sprite = UIArt.Panel;
        background.Type = ImageType.Sliced;
        background.Color = new Color(0.09f, 0.1f, 0.17f, 0.94f);
        messagePanelCanvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        var dismiss = panel.GameObject.AddComponent<Button>();
        dismiss.PressedScale = 1f;
        dismiss.OnClick.AddListener(DismissMessage);
        messageText = Label(panel, "Message", 46f, FontStyle.Bold);
        messagePanelRectTransform = panel;
        panel.GameObject.SetActive(false);

        var loading = GameObject.CreateUI("Loading Panel", root);
        loading.RectTransform!.Stretch();
        var dim = loading.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.03f, 0.06f, 0.78f);
        var box = GameObject.CreateUI("Box", loading.Transform).RectTransform!;
        box.SizeDelta = new Vector2(760f, 360f);
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Sprite = UIArt.Panel;
        boxImage.Type = ImageType.Sliced;
        boxImage.Color = new Color(0.13f, 0.15f, 0.26f, 1f);
        var icon = GameObject.CreateUI("Icon", box).RectTransform!;
        icon.SetAnchor(new Vector2(0.5f, 0.68f));
        icon.SizeDelta = new Vector2(110f, 110f);
        var spinner = icon.GameObject.AddComponent<Overlays.SpinnerGraphic>();
        spinner.RaycastTarget = false;
        loadingIconRectTransform = icon;
        var status = GameObject.CreateUI("Status", box).RectTransform!;
        status.AnchorMin = new Vector2(0.05f, 0.08f);
        status.AnchorMax = new Vector2(0.95f, 0.42f);
        status.SizeDelta = Vector2.Zero;
        loadingStatusText = Label(status, "Status", 40f, FontStyle.Normal);
        loadingStatusText.Content = "Loading...";
        loadingPanelObject = loading;
        loading.SetActive(false);
    }

    private static Text Label(RectTransform parent, string name, float size, FontStyle style)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        // A margin inside the panel's rounded edge.
        rect.SizeDelta = new Vector2(-60f, -24f);
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.FontStyle = style;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = true;
        text.ShrinkToFit = true;
        text.MinFontSize = size * 0.5f;
        text.RaycastTarget = false;
        return text;
    }
}
