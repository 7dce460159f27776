using System.Numerics;
using Corvane.Game.UI;
using Corvane.Modules.Session;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI.SafeArea;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Rendering.Text;
using Ludix.Timing;
using Ludix.UI;
using Ludix.UI.Events;

namespace Corvane.Game.Dev;

/// <summary>
/// The developer panel of the game scene: a small toggle button that opens a column of buttons (see
/// <see cref="DevPanelGameButtons"/>). A tap on the toggle opens or closes the column, which pops in one button after
/// another; a press held over a second hides or reveals the toggle itself instead. The panel shows only while
/// <see cref="DevPanelEnabler.IsActive"/>, follows its changes, and reads the settings' toggle key.
/// </summary>
public sealed class DevPanel : Component
{
    public const string OBJECT_NAME = "[Dev Panel]";
    /// <summary>Above the game page, below every popup and page opened over it (settings, revive, results).</summary>
    public const int SORTING_ORDER = 15;
    public const float HOLD_DURATION = 1f;
    public const float APPEAR_DURATION = 0.1f;
    public const float APPEAR_STAGGER = 0.04f;
    public const float TOGGLE_SIZE = 96f;

    public static readonly Vector2 BUTTON_SIZE = new(330f, 92f);
    public const float BUTTON_SPACING = 104f;

    private readonly List<TweenCase> appearTweens = new();

    /// <summary>The content shown while the panel is on: the toggle and the column.</summary>
    public GameObject? content;

    public RectTransform? toggleButton;

    public CanvasGroup? toggleGroup;

    public RectTransform? buttonsContainer;

    /// <summary>The toggle button is invisible (it still takes presses, so a long one can reveal it).</summary>
    public bool isHidden = true;

    public bool isPointerDown;

    public float lastClickTime = float.MaxValue;

    public bool isButtonsDisplayed;

    public DevPanelGameButtons? gameButtons;

    public static DevPanel? Instance => SceneSlot<DevPanel>.Current;

    /// <summary>Builds the panel over the game scene when settings are linked; null without them.</summary>
    public static DevPanel? Create()
    {
        var settings = DevPanelEnabler.Settings;
        if (settings == null) return null;
        var canvas = UIKit.Canvas(OBJECT_NAME, SORTING_ORDER);
        var root = canvas.GameObject.RectTransform!;
        var safe = UIKit.Stretched("Safe Area", root);
        NotchSaveArea.RegisterRectTransform(safe);
        var content = UIKit.Stretched("Content", safe);

        // The bottom-left corner, under the dock: the top of the screen holds the score, the level's progress and the
        // page's buttons, which the toggle must not cover. The list rises from above the toggle.
        var corner = new Vector2(0f, 0f);
        var toggle = UIKit.Rect("Toggle", content, corner, new Vector2(TOGGLE_SIZE, TOGGLE_SIZE), new Vector2(30f, 30f));
        var face = toggle.GameObject.AddComponent<Image>();
        face.Sprite = UIKitArt.Button;
        face.Type = ImageType.Sliced;
        face.Color = UIKit.SECONDARY_BUTTON_COLOR;
        UIKit.Label(UIKit.Stretched("Label", toggle), "DEV", 30f, FontStyle.Bold, UIKit.TEXT_COLOR);
        var group = toggle.GameObject.AddComponent<CanvasGroup>();

        var column = UIKit.Rect("Buttons", content, corner, new Vector2(BUTTON_SIZE.X, BUTTON_SIZE.Y), new Vector2(30f, 30f + TOGGLE_SIZE + 20f));
        var panel = canvas.GameObject.AddComponent<DevPanel>();
        panel.content = content.GameObject;
        panel.toggleButton = toggle;
        panel.toggleGroup = group;
        panel.buttonsContainer = column;
        panel.isHidden = settings.isHidden;
        toggle.GameObject.AddComponent<Toggle>().panel = panel;
        panel.gameButtons = canvas.GameObject.AddComponent<DevPanelGameButtons>();
        panel.gameButtons.Build(column, panel);
        panel.ApplyHidden();
        panel.SetShown(DevPanelEnabler.IsActive);
        if (DevPanelEnabler.IsActive && settings.openOnStart) panel.ShowButtons();
        return panel;
    }

    protected override void Awake()
    {
        SceneSlot<DevPanel>.Set(this);
        DevPanelEnabler.StateChanged += SetShown;
    }

    protected override void Update()
    {
        var key = DevPanelEnabler.Settings?.toggleKey ?? Key.None;
        if (key != Key.None && Input.GetKeyDown(key)) DevPanelEnabler.Toggle();
        if (isPointerDown && Time.UnscaledTime > lastClickTime)
        {
            isHidden = !isHidden;
            ApplyHidden();
            lastClickTime = float.MaxValue;
            isPointerDown = false;
        }
    }

    public void OnTogglePressed()
    {
        isPointerDown = true;
        lastClickTime = Time.UnscaledTime + HOLD_DURATION;
    }

    public void OnToggleReleased()
    {
        if (!isPointerDown) return;
        isPointerDown = false;
        if (isButtonsDisplayed) HideButtons();
        else ShowButtons();
    }

    /// <summary>Opens the column: each active button grows from nothing, the first at once and each next a little later.</summary>
    public void ShowButtons()
    {
        if (buttonsContainer == null) return;
        KillAppearTweens();
        gameButtons?.Refresh();
        isButtonsDisplayed = true;
        buttonsContainer.GameObject.SetActive(true);
        var delay = 0f;
        foreach (var child in buttonsContainer.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            child.LocalScale = new Vector3(0f, 0f, 1f);
            appearTweens.Add(child.DoScale(1f, APPEAR_DURATION, delay, unscaledTime: true).SetEasing(Ease.Type.CircOut));
            delay += APPEAR_STAGGER;
        }
    }

    /// <summary>Closes the column at once.</summary>
    public void HideButtons()
    {
        KillAppearTweens();
        isButtonsDisplayed = false;
        buttonsContainer?.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the whole panel; hiding closes the column and stops its animations.</summary>
    public void SetShown(bool shown)
    {
        if (!shown)
        {
            HideButtons();
            isPointerDown = false;
            lastClickTime = float.MaxValue;
        }
        else if (buttonsContainer != null && !isButtonsDisplayed)
        {
            buttonsContainer.GameObject.SetActive(false);
        }
        content?.SetActive(shown);
    }

    private void ApplyHidden()
    {
        if (toggleGroup != null) toggleGroup.Alpha = isHidden ? 0f : 1f;
    }

    private void KillAppearTweens()
    {
        foreach (var tween in appearTweens) tween.Kill();
        appearTweens.Clear();
        if (buttonsContainer == null) return;
        foreach (var child in buttonsContainer.Children) child.LocalScale = Vector3.One;
    }

    protected override void OnDestroy()
    {
        DevPanelEnabler.StateChanged -= SetShown;
        KillAppearTweens();
        SceneSlot<DevPanel>.Clear(this);
    }

    /// <summary>Forgets the scene's panel (the cold restart and tests).</summary>
    public static void ResetForColdStart() => SceneSlot<DevPanel>.Forget();

    /// <summary>Hands the toggle's presses and releases to the panel.</summary>
    private sealed class Toggle : Component, IPointerDownHandler, IPointerUpHandler
    {
        public DevPanel? panel;

        public void OnPointerDown(PointerEventData eventData) => panel?.OnTogglePressed();

        public void OnPointerUp(PointerEventData eventData) => panel?.OnToggleReleased();
    }
}
