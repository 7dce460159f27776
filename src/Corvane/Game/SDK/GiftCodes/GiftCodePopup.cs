using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.SafeArea;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Timing;
using Ludix.UI;

namespace NuvaroSDK.Host;

/// <summary>
/// The popup a player types a gift code into, opened by the main menu's gift button. One instance is made from the
/// template the bootstrap hands over and survives scene changes. While a request is under way its box and buttons are
/// locked; a refusal leaves it open for another try, a success or a time-out closes it, and the outcome is told as a
/// toast by the handler's host. It reads its own keys: Enter redeems and Esc closes, as its buttons do.
/// </summary>
public sealed class GiftCodePopup : Component
{
    public const string TEMPLATE_NAME = "NuvaroSdkGiftCode";
    public const string INSTANCE_NAME = "NuvaroSdkGiftCode(Clone)";
    public const string TITLE = "Enter redeem code:";
    public const string BUSY_STATUS = "Redeeming your gift code…";

    public const string BLOCK_PATH = "Block";
    public const string OPEN_ANIM_PATH = "OpenAnim";
    public const string CLAIM_BUTTON_NAME = "ClaimBtn";
    public const string CLOSE_BUTTON_NAME = "CloseBtn";
    public const string CODE_PANEL_NAME = "RedeemCodePanel";
    public const string FIELD_NAME = "GiftCodeText";
    public const string FIELD_BACKGROUND_NAME = "Bg";
    public const string TITLE_NAME = "TipStr";
    public const string STATUS_NAME = "StatusStr";
    public const string SPINNER_NAME = "Spinner";

    public const float OPEN_DURATION = 0.3f;
    public const float SPINNER_SPEED = -240f;

    private Image? block;
    private RectTransform? openAnim;
    private Button? claimButton;
    private Button? closeButton;
    private InputField? input;
    private Image? inputBackground;
    private Text? title;
    private Text? status;
    private RectTransform? spinner;
    private UIScaleAnimation? opening;
    private bool bound;
    private bool isOpen;
    private GiftCodeState? shownState;
    private string? shownMessage;

    /// <summary>The popup instance once it was first opened, else null.</summary>
    public static GiftCodePopup? Instance => OnlineRuntime.Peek()?.GiftCodePopup is { IsDestroyed: false } popup ? popup : null;

    public static bool IsOpen => Instance is { isOpen: true };

    public static bool HasTemplate => OnlineRuntime.Peek()?.GiftCodeTemplate != null;

    public Button? ClaimButton => claimButton;

    public Button? CloseButton => closeButton;

    public InputField? CodeInput => input;

    public Text? StatusText => status;

    private static GiftCodeHandler? Handler => GiftCodeHandlerHost.Instance?.Handler;

    /// <summary>The template the popup is made from (the bootstrap's configured one).</summary>
    public static void Initialize(Template? popupTemplate) => OnlineRuntime.Current.GiftCodeTemplate = popupTemplate;

    /// <summary>Opens the popup; false, with a toast saying why, while the online layer cannot take a code.</summary>
    public static bool Show()
    {
        var handler = Handler;
        if (!NuvaroSdkBootstrap.IsReady) return Refuse(HostCopy.OnlineNotReady);
        if (handler is { AwaitingNative: true }) return Refuse(handler.TimedOut ? HostCopy.RedeemTimeout : HostCopy.RedeemInProgress);
        var template = OnlineRuntime.Current.GiftCodeTemplate;
        if (template == null) return Refuse(HostCopy.InitFailed);
        var instance = Instance;
        if (instance == null)
        {
            var built = template.InstantiateObject(null);
            built.Name = INSTANCE_NAME;
            GameObject.DontDestroyOnLoad(built);
            instance = built.GetComponent<GiftCodePopup>() ?? built.AddComponent<GiftCodePopup>();
            OnlineRuntime.Current.GiftCodePopup = instance;
        }
        instance.Open();
        return true;
    }

    /// <summary>Destroys the popup instance (the restart builds a new one from the template).</summary>
    public static void Shutdown()
    {
        if (OnlineRuntime.Peek() is { } online) Destroy(online);
    }

    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online == null) return;
        online.GiftCodePopup = null;
        online.GiftCodeTemplate = null;
    }

    /// <summary>Destroys the popup of <paramref name="online"/>, if it has one.</summary>
    internal static void Destroy(OnlineRuntime online)
    {
        var instance = online.GiftCodePopup is { IsDestroyed: false } alive ? alive : null;
        online.GiftCodePopup = null;
        if (instance == null) return;
        instance.ReleaseKeys();
        GameObject.Destroy(instance.GameObject);
    }

    /// <summary>Redeem: the box's text goes to the handler.</summary>
    public void OnClaim()
    {
        if (!isOpen) return;
        var handler = Handler;
        if (handler == null)
        {
            SystemMessage.ShowMessage(HostCopy.OnlineNotReady, SystemMessage.DEFAULT_DURATION);
            return;
        }
        handler.Submit(input?.Text);
        Refresh();
    }

    /// <summary>Close: refused while a request is under way and not yet timed out.</summary>
    public void OnClose()
    {
        if (!isOpen) return;
        if (Handler is { AwaitingNative: true, TimedOut: false })
        {
            SystemMessage.ShowMessage(HostCopy.RedeemInProgress, SystemMessage.DEFAULT_DURATION);
            return;
        }
        Close();
    }

    protected override void Update()
    {
        if (!isOpen) return;
        if (spinner != null && spinner.GameObject.ActiveSelf) spinner.LocalRotation += SPINNER_SPEED * Time.UnscaledDeltaTime;
        var handler = Handler;
        if (handler != null && (handler.State != shownState || !string.Equals(handler.Message, shownMessage, StringComparison.Ordinal))) Refresh();
        if (isOpen && Ludix.InputSystem.Input.GetKeyDown(Key.Escape)) OnClose();
    }

    protected override void OnDestroy()
    {
        ReleaseKeys();
        if (OnlineRuntime.Peek() is { } online && online.GiftCodePopup == this) online.GiftCodePopup = null;
    }

    private void Open()
    {
        Bind();
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        isOpen = true;
        UIController.KeyboardOwner = this;
        SetInteractable(true);
        if (input != null)
        {
            input.SetTextWithoutNotify(string.Empty);
            input.CharacterLimit = HostSettings.MaxRedeemCodeUtf16Length;
            input.ContentType = InputContentType.Standard;
        }
        if (block != null) block.RaycastTarget = true;
        if (title != null) title.Content = TITLE;
        opening?.Show(1.05f, OPEN_DURATION);
        if (openAnim != null) NotchSaveArea.RegisterRectTransform(openAnim);
        Handler?.ResetResultForNewEntry();
        Refresh();
    }

    private void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        input?.DeactivateInputField();
        ReleaseKeys();
        // The menu takes presses again while the panel shrinks away.
        if (block != null) block.RaycastTarget = false;
        if (opening == null)
        {
            GameObject.SetActive(false);
            return;
        }
        opening.Hide(1.05f, 0.2f, onCompleted: () =>
        {
            if (!isOpen && !IsDestroyed) GameObject.SetActive(false);
        });
    }

    /// <summary>Shows the handler's state: locked while a request is under way, open for another try after a refusal.</summary>
    private void Refresh()
    {
        var handler = Handler;
        if (handler == null)
        {
            SystemMessage.ShowMessage(HostCopy.OnlineNotReady, SystemMessage.DEFAULT_DURATION);
            return;
        }
        shownState = handler.State;
        shownMessage = handler.Message;
        switch (handler.State)
        {
            case GiftCodeState.Idle:
                SetInteractable(true);
                SetStatus(string.Empty, busy: false, error: false);
                Focus();
                break;
            case GiftCodeState.Submitting:
            case GiftCodeState.AwaitingResult:
                SetInteractable(false);
                SetStatus(BUSY_STATUS, busy: true, error: false);
                break;
            case GiftCodeState.TimedOut:
                input?.DeactivateInputField();
                Close();
                break;
            case GiftCodeState.Completed:
                input?.SetTextWithoutNotify(string.Empty);
                input?.DeactivateInputField();
                Close();
                break;
            case GiftCodeState.Failed:
                SetInteractable(true);
                SetStatus(handler.Message, busy: false, error: true);
                Focus();
                break;
        }
    }

    private void Focus()
    {
        if (input != null && isOpen && !input.IsFocused) input.ActivateInputField();
    }

    private void SetInteractable(bool interactable)
    {
        if (input != null) input.Interactable = interactable;
        if (claimButton != null) claimButton.Interactable = interactable;
        if (closeButton != null) closeButton.Interactable = interactable;
    }

    private void SetStatus(string text, bool busy, bool error)
    {
        if (status != null)
        {
            status.Content = text;
            status.Color = error ? Corvane.Game.UI.GiftCodePopupView.ERROR_COLOR : Corvane.Game.UI.UIKit.MUTED_TEXT_COLOR;
        }
        spinner?.GameObject.SetActive(busy);
    }

    private void ReleaseKeys()
    {
        if (UIController.KeyboardOwner == this) UIController.KeyboardOwner = null;
    }

    /// <summary>Finds the template's parts by their paths below the root (a missing one is skipped) and wires them once.</summary>
    private void Bind()
    {
        if (bound) return;
        bound = true;
        block = Part(BLOCK_PATH)?.GameObject.GetComponent<Image>();
        openAnim = Part(OPEN_ANIM_PATH) as RectTransform;
        claimButton = Part(OPEN_ANIM_PATH, CLAIM_BUTTON_NAME)?.GameObject.GetComponent<Button>();
        closeButton = Part(OPEN_ANIM_PATH, CLOSE_BUTTON_NAME)?.GameObject.GetComponent<Button>();
        input = Part(OPEN_ANIM_PATH, CODE_PANEL_NAME, FIELD_NAME)?.GameObject.GetComponent<InputField>();
        inputBackground = Part(OPEN_ANIM_PATH, CODE_PANEL_NAME, FIELD_BACKGROUND_NAME)?.GameObject.GetComponent<Image>();
        title = Part(OPEN_ANIM_PATH, TITLE_NAME)?.GameObject.GetComponent<Text>();
        var statusPart = Part(OPEN_ANIM_PATH, STATUS_NAME);
        status = statusPart?.Find("Text")?.GameObject.GetComponent<Text>();
        spinner = statusPart?.Find(SPINNER_NAME) as RectTransform;
        if (openAnim != null) opening = new UIScaleAnimation(openAnim);
        claimButton?.OnClick.AddListener(OnClaim);
        closeButton?.OnClick.AddListener(OnClose);
        input?.OnSubmit.AddListener(OnSubmitted);
        input?.OnValueChanged.AddListener(OnEdited);
    }

    private void OnSubmitted(string text)
    {
        if (claimButton == null || claimButton.IsInteractable) OnClaim();
    }

    /// <summary>The box lights up while it holds text, so the player sees it took the typing.</summary>
    private void OnEdited(string text)
    {
        if (inputBackground != null) inputBackground.Color = text.Length > 0 ? Ludix.Mathematics.Color.White : Corvane.Game.UI.GiftCodePopupView.FIELD_COLOR;
    }

    private Transform? Part(params string[] path)
    {
        Transform? current = Transform;
        foreach (var name in path)
        {
            current = current?.Find(name);
            if (current == null) return null;
        }
        return current;
    }

    private static bool Refuse(string message)
    {
        SystemMessage.ShowMessage(message, SystemMessage.DEFAULT_DURATION);
        return false;
    }
}
