using System.Globalization;
using System.Numerics;
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Replays;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// The recent games, opened from the settings: the newest kept games with their mode, result, score, date and file
/// name, each with a Play button that plays it back in a new window (a child process of its own, so this game is left
/// as it is), and the folder the files are kept in. A game that cannot be replayed here says why instead of offering
/// Play.
/// </summary>
public sealed class UIRecentGames : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Recent Games";
    public const string TITLE = "Recent games";
    public const int SORTING_ORDER = 45;
    public const int SHOWN = 6;
    public const float ANIMATION_DURATION = 0.3f;
    public const float PANEL_WIDTH = 940f;
    public const float ROW_HEIGHT = 170f;
    public const float ROW_SPACING = 16f;
    public const float HEADER_HEIGHT = 180f;
    public const float FOLDER_HEIGHT = 190f;
    public const string PLAY_LABEL = "PLAY";
    public const string EMPTY_TEXT = "No games yet. Every game you play is kept here.";
    public const string FOLDER_CAPTION = "Kept in";
    public const string STARTED_MESSAGE = "The replay opens in a new window.";
    public const string FAILED_MESSAGE = "The replay could not be started.";
    public const string REFUSED_TEXT = "Can't be replayed";
    public const string OLDER_VERSION_TEXT = "Recorded by an older version of the game";
    public const string OTHER_CONTENT_TEXT = "Recorded with other game content";
    public const string DAMAGED_TEXT = "The file is damaged";

    private static readonly Color ROW_COLOR = Color.FromBytes(52, 60, 102);

    public Button? closeButton;

    /// <summary>Plays a file back; true when it started. A child process of the same executable, unless a test puts something else here.</summary>
    public Func<string, bool> launch = ReplayLauncher.Launch;

    private readonly List<KeptGame> shown = new();
    private readonly List<Button> playButtons = new();
    private readonly List<RectTransform> rows = new();
    private RectTransform? panel;
    private RectTransform? list;
    private UIPopupAnimation? popupAnimation;
    private Text? emptyText;
    private Text? folderText;

    public bool IsOpened => IsPageDisplayed;

    /// <summary>The games listed, newest first.</summary>
    public IReadOnlyList<KeptGame> Shown => shown;

    /// <summary>The Play button of each listed game, null for one that cannot be replayed.</summary>
    public IReadOnlyList<Button?> PlayButtons => playButtons.ConvertAll(b => b.GameObject.ActiveSelf ? b : null);

    /// <summary>The folder line as shown.</summary>
    public string FolderText => folderText?.Content ?? string.Empty;

    /// <summary>Opens the list over the current scene, building the page there on first use.</summary>
    public static void Open() => UIController.ShowPage(ScenePages.GetOrCreate<UIRecentGames>(PAGE_NAME, SORTING_ORDER));

    public override void Init()
    {
        var root = Transform;
        var backgroundRect = UIKit.Stretched("Background", root);
        UIKit.Fill(backgroundRect, UIKit.DIM_COLOR);
        var backgroundGroup = backgroundRect.GameObject.AddComponent<CanvasGroup>();
        var backgroundButton = backgroundRect.GameObject.AddComponent<Button>();
        backgroundButton.PressedScale = 1f;
        backgroundButton.OnClick.AddListener(Close);

        panel = UIKit.Centered("Panel", root, new Vector2(PANEL_WIDTH, PanelHeightFor(SHOWN)), Vector2.Zero);
        popupAnimation = new UIPopupAnimation(this, new UIScaleAnimation(panel), backgroundGroup, ANIMATION_DURATION);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -40f), TITLE, 66f, FontStyle.Bold, UIKit.TEXT_COLOR);
        closeButton = UIKit.Button("[Close Recent Games]", panel, new Vector2(100f, 100f), Vector2.Zero, "✕", UIKit.SECONDARY_BUTTON_COLOR, Close);
        var closeRect = closeButton.GameObject.RectTransform!;
        closeRect.SetAnchor(new Vector2(1f, 1f));
        closeRect.Pivot = new Vector2(1f, 1f);
        closeRect.AnchoredPosition = new Vector2(-40f, -45f);

        list = UIKit.Rect("List", panel, new Vector2(0.5f, 1f), new Vector2(PANEL_WIDTH - 80f, SHOWN * (ROW_HEIGHT + ROW_SPACING)), new Vector2(0f, -HEADER_HEIGHT));
        emptyText = UIKit.Label("Empty", list, new Vector2(0.5f, 1f), new Vector2(PANEL_WIDTH - 120f, ROW_HEIGHT), Vector2.Zero, EMPTY_TEXT, 40f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        emptyText.Wrap = true;

        // The folder under the list: a caption line and the path, which wraps (and shrinks) to stay inside its plate.
        var folder = UIKit.Rect("Folder", panel, new Vector2(0.5f, 0f), new Vector2(PANEL_WIDTH - 80f, FOLDER_HEIGHT - 40f), new Vector2(0f, 40f));
        UIKit.Panel(folder, UIKit.PANEL_EDGE_COLOR);
        UIKit.Label("Caption", folder, new Vector2(0.5f, 1f), new Vector2(PANEL_WIDTH - 120f, 44f), new Vector2(0f, -14f), FOLDER_CAPTION, 32f, FontStyle.Bold, UIKit.TEXT_COLOR);
        folderText = UIKit.Label("Path", folder, new Vector2(0.5f, 0f), new Vector2(PANEL_WIDTH - 120f, 80f), new Vector2(0f, 14f), string.Empty, 30f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        folderText.Wrap = true;
        folderText.MinFontSize = 18f;
    }

    public override void PlayShowAnimation()
    {
        Refresh();
        if (popupAnimation == null) UIController.OnPageOpened(this);
        else popupAnimation.Show();
    }

    public override void PlayHideAnimation()
    {
        if (popupAnimation == null) UIController.OnPageClosed(this);
        else popupAnimation.Hide();
    }

    public override void OnBackPressed() => Close();

    /// <summary>Reads the kept games again and rebuilds the rows.</summary>
    public void Refresh()
    {
        if (list == null) return;
        foreach (var row in rows) GameObject.Destroy(row.GameObject);
        rows.Clear();
        playButtons.Clear();
        shown.Clear();
        shown.AddRange(ReplayStore.Recent(SHOWN, GameContent.Current?.Version ?? string.Empty));
        for (var i = 0; i < shown.Count; i++) AddRow(i, shown[i]);
        emptyText?.GameObject.SetActive(shown.Count == 0);
        // The panel is as tall as its rows (one row's room for the empty text); the list hangs from its top, the folder from its bottom.
        if (panel != null) panel.SizeDelta = new Vector2(PANEL_WIDTH, PanelHeightFor(Math.Max(1, shown.Count)));
        if (folderText != null) folderText.Content = ReplayStore.Folder;
    }

    private static float PanelHeightFor(int rowCount) => HEADER_HEIGHT + rowCount * (ROW_HEIGHT + ROW_SPACING) + FOLDER_HEIGHT;

    /// <summary>Plays the listed game back in a new window and says so.</summary>
    public void Play(int index)
    {
        if (index < 0 || index >= shown.Count || !shown[index].CanReplay) return;
        var started = launch(shown[index].Path);
        SystemMessage.ShowMessage(started ? STARTED_MESSAGE : FAILED_MESSAGE, SystemMessage.DEFAULT_DURATION);
    }

    private void AddRow(int index, KeptGame game)
    {
        var row = UIKit.Rect($"[Recent Game {index + 1}]", list!, new Vector2(0.5f, 1f), new Vector2(PANEL_WIDTH - 80f, ROW_HEIGHT), new Vector2(0f, -index * (ROW_HEIGHT + ROW_SPACING)));
        UIKit.Panel(row, ROW_COLOR);
        rows.Add(row);
        // Three lines on the left (each anchored at its top-left corner), the Play button on the right.
        const float textWidth = PANEL_WIDTH - 80f - 280f;
        UIKit.Label("Title", row, new Vector2(0f, 1f), new Vector2(textWidth, 56f), new Vector2(30f, -16f), Headline(game), 40f, FontStyle.Bold, UIKit.TEXT_COLOR, TextAnchor.MiddleLeft);
        UIKit.Label("Detail", row, new Vector2(0f, 1f), new Vector2(textWidth, 42f), new Vector2(30f, -76f), Detail(game), 28f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR, TextAnchor.MiddleLeft);
        UIKit.Label("File", row, new Vector2(0f, 1f), new Vector2(textWidth, 38f), new Vector2(30f, -120f), game.FileName, 26f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR, TextAnchor.MiddleLeft);

        var play = UIKit.Button($"[Play Recent Game {index + 1}]", row, new Vector2(200f, 110f), Vector2.Zero, PLAY_LABEL, UIKit.PRIMARY_BUTTON_COLOR, () => Play(index));
        var playRect = play.GameObject.RectTransform!;
        playRect.SetAnchor(new Vector2(1f, 0.5f));
        playRect.Pivot = new Vector2(1f, 0.5f);
        playRect.AnchoredPosition = new Vector2(-30f, 0f);
        play.GameObject.SetActive(game.CanReplay);
        playButtons.Add(play);
    }

    /// <summary>"Classic · lost · 1290", "Adventure 3 · won · 420"; "Can't be replayed" for a file that cannot be.</summary>
    public static string Headline(KeptGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Record is not { } record) return REFUSED_TEXT;
        var mode = record.Mode == GameMode.Adventure ? $"Adventure {record.LevelIndex + 1}" : "Classic";
        var result = record.Outcome switch
        {
            ReplayOutcome.Failed => "lost",
            ReplayOutcome.Completed => "won",
            _ => "left",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{mode} · {result} · {record.End.score}");
    }

    /// <summary>"3 Jan 2027 09:03 · 33 steps · 22:01" (local start time, steps, length); for a file that cannot be replayed, why.</summary>
    public static string Detail(KeptGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Record is not { } record)
        {
            return game.Refusal switch
            {
                ReplayRefusal.OlderVersion => OLDER_VERSION_TEXT,
                ReplayRefusal.OtherContent => OTHER_CONTENT_TEXT,
                _ => DAMAGED_TEXT,
            };
        }
        var length = TimeSpan.FromSeconds(Math.Round(record.EndTime));
        var duration = length.TotalHours >= 1 ? length.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : length.ToString(@"m\:ss", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{record.StartedAtUtc.ToLocalTime():d MMM yyyy HH:mm} · {record.Events.Count} steps · {duration}");
    }

    private void Close()
    {
        if (!IsPageDisplayed || IsHiding) return;
        UIController.HidePage(this);
    }
}
