using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Game.Settings;

/// <summary>
/// The settings popup, openable from any scene with <see cref="Open"/>: sound (all, music, effects) and vibration
/// switches, the help link, the privacy, terms and restore rows (only while monetization is active), the recent games
/// (which plays a kept game back in a new window), leaving the level (only inside one) and signing out (while the online
/// layer runs). The panel is as tall as its visible rows; it slides up from
/// below over a dimmed background, and a press on the background or the close button closes it.
/// </summary>
public sealed class UISettings : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Settings";
    public const string TITLE = "Settings";
    public const int SORTING_ORDER = 40;
    public const float ANIMATION_DURATION = 0.3f;
    public const float HIDDEN_OFFSET = -2000f;
    public const float PANEL_WIDTH = 900f;
    public const float HEADER_HEIGHT = 190f;
    public const float ROW_HEIGHT = 130f;
    public const float ROW_SPACING = 18f;
    public const float BOTTOM_PADDING = 40f;
    public const float KEYS_HEIGHT = 270f;
    public const float KEYS_GAP = 24f;
    /// <summary>The help page this build ships with: none is published yet, so the row stays hidden.</summary>
    public const string HELP_URL = "";
    public const string SIGN_OUT_FAILED_MESSAGE = HostAccountService.SIGN_OUT_FAILED_MESSAGE;

    public const string SOUND_LABEL = "Sound";
    public const string MUSIC_LABEL = "Music";
    public const string EFFECTS_LABEL = "Effects";
    public const string VIBRATION_LABEL = "Vibration";
    public const string HELP_LABEL = "Help & feedback";
    public const string PRIVACY_LABEL = "Privacy policy";
    public const string TERMS_LABEL = "Terms of use";
    public const string RESTORE_LABEL = "Restore purchases";
    public const string RECENT_GAMES_LABEL = "Recent games";
    public const string LEAVE_LABEL = "Leave level";
    public const string SIGN_OUT_LABEL = "Sign out";
    public const string SAVE_PROGRESS_LABEL = "Save progress";

    private static readonly Color ROW_COLOR = Color.FromBytes(52, 60, 102);
    private static readonly Color LEAVE_COLOR = Color.FromBytes(196, 82, 82);
    public static readonly Color SAVE_PROGRESS_COLOR = Color.FromBytes(46, 132, 92);

    public Button? closeButton;

    /// <summary>The web page "Help & feedback" opens; the row shows only when this is an http or https address.</summary>
    public string helpUrl = HELP_URL;

    private SettingsLinkButton? helpRow;

    /// <summary>The sign-out row's button; its row stays hidden while signing out is not possible.</summary>
    public Button? logoutButton;

    /// <summary>The guest's row that opens the sheet for a name and a password; shown only while signed in as a guest.</summary>
    public Button? saveProgressButton;

    /// <summary>The signed-in account's name on the sign-out row ("Guest" for a guest).</summary>
    public Text? accountName;

    public Image? background;

    public readonly List<SettingsButtonBase> buttons = new();

    private readonly List<RectTransform> rows = new();
    private RectTransform? panel;
    private CanvasGroup? backgroundGroup;
    private float backgroundAlpha = 1f;
    private RectTransform? logoutRow;
    private RectTransform? saveProgressRow;
    private CanvasGroup? logoutGroup;

    public bool IsOpened => IsPageDisplayed;

    /// <summary>Whether signing out is possible now: the online start is ready, someone is signed in and no sign-out runs.</summary>
    public static bool CanSignOut => HostAccountService.CanLogout;

    /// <summary>The sign-out row is there while the online layer runs in this start; it is dimmed while signing out is not possible.</summary>
    public static bool ShowsSignOut => NuvaroSdkBootstrap.IsInitialized;

    /// <summary>The save-progress row is there while a guest is signed in and the online start is ready.</summary>
    public static bool ShowsSaveProgress => NuvaroSdkBootstrap.IsReady && !HostAccountService.IsLoggingOut && HostAccountData.IsGuest();

    /// <summary>Opacity of the sign-out row while signing out is not possible.</summary>
    public const float DISABLED_ROW_ALPHA = 0.45f;

    /// <summary>Opens the settings over the current scene, building the page there on first use.</summary>
    public static void Open() => UIController.ShowPage(ScenePages.GetOrCreate<UISettings>(PAGE_NAME, SORTING_ORDER));

    /// <summary>The key bindings, shown under the panel.</summary>
    public const string KEY_BINDINGS_TEXT = "KEYS\n1, 2, 3 or Tab: lift a figure    Arrows: move it\nEnter or Space: place it    Esc: put back, close, back\nMenus: Arrows or Tab to move, Enter to press\nMap: Page Up and Page Down scroll";

    /// <summary>The small line under the title: the game's version, the one its log and its requests carry.</summary>
    public const string VERSION_FORMAT = "Version {0}";

    /// <summary>The version line.</summary>
    public Text? versionLine;

    /// <summary>The key bindings' label.</summary>
    public Text? keyBindings;

    /// <summary>The panel's height for its visible rows.</summary>
    public float PanelHeight => panel?.SizeDelta.Y ?? 0f;

    public IReadOnlyList<RectTransform> Rows => rows;

    /// <summary>The sign-out row's opacity: dimmed while signing out is not possible.</summary>
    public float LogoutRowAlpha => logoutGroup?.Alpha ?? 0f;

    /// <summary>Where the panel's top edge sits so that the panel and the key bindings under it are centred on the screen together.</summary>
    private Vector2 PanelPlace => new(0f, (PanelHeight + KEYS_GAP + KEYS_HEIGHT) / 2f);

    public override void Init()
    {
        var root = Transform;
        var backgroundRect = UIKit.Stretched("Background", root);
        background = UIKit.Fill(backgroundRect, UIKit.DIM_COLOR);
        backgroundAlpha = 1f;
        backgroundGroup = backgroundRect.GameObject.AddComponent<CanvasGroup>();
        var backgroundButton = backgroundRect.GameObject.AddComponent<Button>();
        backgroundButton.PressedScale = 1f;
        backgroundButton.OnClick.AddListener(Close);

        panel = UIKit.Centered("Panel", root, new Vector2(PANEL_WIDTH, 600f), Vector2.Zero);
        // Pivoted at its top edge, so the header and rows (anchored to the top) keep their places when the height changes.
        panel.Pivot = new Vector2(0.5f, 1f);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -40f), TITLE, 72f, FontStyle.Bold, UIKit.TEXT_COLOR);
        versionLine = UIKit.Label("Version", panel, new Vector2(0.5f, 1f), new Vector2(600f, 40f), new Vector2(0f, -150f),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, VERSION_FORMAT, Ludix.Core.Application.Version), 28f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        closeButton = UIKit.Button("[Close Settings]", panel, new Vector2(100f, 100f), Vector2.Zero, "✕", UIKit.SECONDARY_BUTTON_COLOR, Close);
        var closeRect = closeButton.GameObject.RectTransform!;
        closeRect.SetAnchor(new Vector2(1f, 1f));
        closeRect.Pivot = new Vector2(1f, 1f);
        closeRect.AnchoredPosition = new Vector2(-40f, -45f);

        var on = MenuIconFactory.CreateSwitch(true);
        var off = MenuIconFactory.CreateSwitch(false);
        AddSound(SOUND_LABEL, universal: true, AudioType.Sound, on, off);
        AddSound(MUSIC_LABEL, universal: false, AudioType.Music, on, off);
        AddSound(EFFECTS_LABEL, universal: false, AudioType.Sound, on, off);
        var haptic = AddRow<SettingsHapticToggleButton>("Vibration", VIBRATION_LABEL, ROW_COLOR);
        haptic.imageRef = AddSwitch(haptic.GameObject.RectTransform!);
        haptic.activeSprite = on;
        haptic.disableSprite = off;
        AddRow<SettingsPrivacyButton>("Privacy", PRIVACY_LABEL, ROW_COLOR, chevron: true);
        AddRow<SettingsTermsButton>("Terms", TERMS_LABEL, ROW_COLOR, chevron: true);
        AddRow<SettingsRestoreButton>("Restore", RESTORE_LABEL, ROW_COLOR, chevron: true);
        helpRow = AddRow<SettingsLinkButton>("Help", HELP_LABEL, ROW_COLOR, chevron: true);
        AddRow<SettingsRecentGamesButton>("Recent Games", RECENT_GAMES_LABEL, ROW_COLOR, chevron: true);
        var leave = AddRow<SettingsMenuButton>("Leave Level", LEAVE_LABEL, LEAVE_COLOR);
        leave.GameObject.AddComponent<SettingsElementsGroup>();

        // Under the panel, on a plate of its own so the board behind does not show through the small print.
        var keysPlate = UIKit.Rect("Key Bindings", panel, new Vector2(0.5f, 0f), new Vector2(PANEL_WIDTH, KEYS_HEIGHT), new Vector2(0f, -KEYS_GAP));
        keysPlate.Pivot = new Vector2(0.5f, 1f);
        UIKit.Panel(keysPlate, UIKit.PANEL_COLOR);
        keyBindings = UIKit.Label(UIKit.Stretched("Text", keysPlate), KEY_BINDINGS_TEXT, 30f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);

        saveProgressRow = RowRect("Save Progress", SAVE_PROGRESS_LABEL, SAVE_PROGRESS_COLOR, chevron: true);
        saveProgressButton = saveProgressRow.GameObject.AddComponent<Button>();
        saveProgressButton.OnClick.AddListener(OnSaveProgressClicked);
        logoutRow = RowRect("Sign Out", SIGN_OUT_LABEL, ROW_COLOR, chevron: false);
        accountName = UIKit.Label("Account", logoutRow, new Vector2(1f, 0.5f), new Vector2(360f, ROW_HEIGHT), new Vector2(-40f, 0f), string.Empty, 40f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR, TextAnchor.MiddleRight);
        logoutButton = logoutRow.GameObject.AddComponent<Button>();
        logoutButton.OnClick.AddListener(OnLogoutClicked);
        logoutGroup = logoutRow.GameObject.AddComponent<CanvasGroup>();
        NuvaroSdkBootstrap.ReadyChanged += OnReadyChanged;
        RefreshLogout();
    }

    protected override void OnDestroy()
    {
        NuvaroSdkBootstrap.ReadyChanged -= OnReadyChanged;
        base.OnDestroy();
    }

    public override void PlayShowAnimation()
    {
        RefreshLogout();
        Layout();
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is SettingsSoundToggleButton sound) sound.Refresh();
            else if (buttons[i] is SettingsHapticToggleButton haptic) haptic.Refresh();
        }
        if (panel != null)
        {
            panel.AnchoredPosition = PanelPlace + new Vector2(0f, HIDDEN_OFFSET);
            panel.DoAnchoredPosition(PanelPlace, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineOut);
        }
        if (backgroundGroup == null)
        {
            UIController.OnPageOpened(this);
            return;
        }
        backgroundGroup.Alpha = 0f;
        backgroundGroup.DoFade(backgroundAlpha, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineOut).OnComplete(() => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        panel?.DoAnchoredPosition(PanelPlace + new Vector2(0f, HIDDEN_OFFSET), ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineIn);
        if (backgroundGroup == null)
        {
            UIController.OnPageClosed(this);
            return;
        }
        backgroundGroup.DoFade(0f, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() => UIController.OnPageClosed(this));
    }

    /// <summary>Sets every row up, hides the rows that do not apply here and stacks the rest; the panel takes their height.</summary>
    public void Layout()
    {
        for (var i = 0; i < buttons.Count; i++) buttons[i].Prepare();
        if (helpRow != null)
        {
            // A row that could only fail (a placeholder or no address) is not offered at all.
            helpRow.url = helpUrl;
            helpRow.GameObject.SetActive(UrlOpener.IsWebAddress(helpUrl));
        }
        var y = -HEADER_HEIGHT;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var group = row.GameObject.GetComponent<SettingsElementsGroup>();
            if (group != null) group.Refresh();
            // A row whose button hid itself stays hidden; a group row follows its group's rule alone.
            if (!row.GameObject.ActiveSelf) continue;
            row.AnchoredPosition = new Vector2(0f, y);
            y -= ROW_HEIGHT + ROW_SPACING;
        }
        if (panel != null) panel.SizeDelta = new Vector2(PANEL_WIDTH, -y - ROW_SPACING + BOTTOM_PADDING);
    }

    private void Close()
    {
        if (!IsPageDisplayed || IsHiding) return;
        UIController.HidePage(this);
    }

    private void OnLogoutClicked()
    {
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
        if (!CanSignOut)
        {
            SystemMessage.ShowMessage(SIGN_OUT_FAILED_MESSAGE, SystemMessage.DEFAULT_DURATION);
            return;
        }
        // A guest is warned first, as nobody can sign in to a guest again; that warning is the sign-out's one question.
        if (HostAccountData.IsGuest())
        {
            UIGuestSignOutPopUp.Show(confirmed =>
            {
                if (!confirmed || !CanSignOut) return;
                HostAccountService.RequestLogout(SignOutQuestion.Answered);
                RefreshLogout();
            });
            return;
        }
        // The request marks the sign-out as running, so the row dims before anything else happens.
        HostAccountService.RequestLogout(SignOutQuestion.Always);
        RefreshLogout();
    }

    private void OnSaveProgressClicked()
    {
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
        NuvaroSdkLudix.UpgradeGuest();
    }

    // A sign-out that ends with the player staying signed in gives the row back while the page is still open.
    protected override void Update()
    {
        if (IsPageDisplayed) RefreshOpenPage();
    }

    private void OnReadyChanged(bool ready) => RefreshOpenPage();

    private void RefreshOpenPage()
    {
        var shown = logoutRow?.GameObject.ActiveSelf == true;
        var saveShown = saveProgressRow?.GameObject.ActiveSelf == true;
        RefreshLogout();
        // A row coming or going changes the panel's height; an open page is laid out again.
        if ((shown != (logoutRow?.GameObject.ActiveSelf == true) || saveShown != (saveProgressRow?.GameObject.ActiveSelf == true)) && IsPageDisplayed) Layout();
    }

    private void RefreshLogout()
    {
        if (saveProgressRow != null)
        {
            var saveShown = ShowsSaveProgress;
            if (saveProgressRow.GameObject.ActiveSelf != saveShown) saveProgressRow.GameObject.SetActive(saveShown);
        }
        if (logoutRow == null) return;
        var shown = ShowsSignOut;
        if (logoutRow.GameObject.ActiveSelf != shown) logoutRow.GameObject.SetActive(shown);
        if (logoutGroup != null) logoutGroup.Alpha = CanSignOut ? 1f : DISABLED_ROW_ALPHA;
        // The name changes when a guest takes one; the text is only set then, so an open page allocates nothing.
        var name = HostAccountData.IsSignedIn() ? NuvaroSdkLudix.GetDisplayName() : string.Empty;
        if (accountName != null && accountName.Content != name) accountName.Content = name;
    }

    private void AddSound(string label, bool universal, AudioType type, Sprite on, Sprite off)
    {
        var toggle = AddRow<SettingsSoundToggleButton>(label, label, ROW_COLOR);
        toggle.universal = universal;
        toggle.type = type;
        toggle.imageRef = AddSwitch(toggle.GameObject.RectTransform!);
        toggle.activeSprite = on;
        toggle.disableSprite = off;
    }

    private T AddRow<T>(string name, string label, Color color, bool chevron = false) where T : SettingsButtonBase, new()
    {
        var rect = RowRect(name, label, color, chevron);
        var row = rect.GameObject.AddComponent<T>();
        row.button = rect.GameObject.AddComponent<Button>();
        row.button.PressedScale = 0.98f;
        var selection = UIKit.Stretched("Selection", rect);
        row.selectionImage = UIKit.Panel(selection, Color.White, blocksPointer: false);
        buttons.Add(row);
        return row;
    }

    private RectTransform RowRect(string name, string label, Color color, bool chevron)
    {
        var rect = UIKit.Rect("[" + name + "]", panel!, new Vector2(0.5f, 1f), new Vector2(PANEL_WIDTH - 80f, ROW_HEIGHT), Vector2.Zero);
        UIKit.Panel(rect, color);
        UIKit.Label("Label", rect, new Vector2(0f, 0.5f), new Vector2(560f, ROW_HEIGHT), new Vector2(40f, 0f), label, 52f, FontStyle.Bold, UIKit.TEXT_COLOR, TextAnchor.MiddleLeft);
        if (chevron) UIKit.Label("Chevron", rect, new Vector2(1f, 0.5f), new Vector2(80f, ROW_HEIGHT), new Vector2(-30f, 0f), "›", 80f, FontStyle.Bold, UIKit.MUTED_TEXT_COLOR);
        rows.Add(rect);
        return rect;
    }

    private static Image AddSwitch(RectTransform row)
    {
        var rect = UIKit.Rect("Switch", row, new Vector2(1f, 0.5f), new Vector2(150f, 82f), new Vector2(-30f, 0f));
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
