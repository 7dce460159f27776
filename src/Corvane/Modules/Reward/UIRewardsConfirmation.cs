/*
 * Shows granted rewards as a centred grid of cells and tells the caller when the popup has been
 * dismissed. Init builds the static parts once and must run before Display, because Fill parents
 * its cells to the root made there. Display fills the grid, then shows the page; the show
 * animation staggers the cells in. A tap or the back button asks the controller to hide the page,
 * and the hide animation ends in Closed, which runs the stored callback. The cell list and the
 * callback are shared state, replaced on each Fill.
 */
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Modules.Audio;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Modules.Reward;

/// <summary>
/// The popup that shows what a reward set gave: one cell per preview (sorted by their order), fading in one after
/// another, and "Tap to claim" below; a tap anywhere closes it and then runs the caller's callback.
/// </summary>
public sealed class UIRewardsConfirmation : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Rewards Confirmation";
    public const string TAP_TO_CLAIM = "Tap to claim";
    /// <summary>
    /// From this many previews on, Fill uses four smaller cells per row instead of three large
    /// ones.
    /// </summary>
    public const int MANY_CELLS = 7;
    public const float CELL_SIZE = 300f;
    public const float SMALL_CELL_SIZE = 200f;
    /// <summary>
    /// Applied on top of the smaller size, so a small cell is drawn 200 * 0.8 = 160 units wide.
    /// </summary>
    public const float SMALL_CELL_SCALE = 0.8f;

    private static readonly Color dimColor = new(0.03f, 0.04f, 0.08f, 0.8f);
    private static readonly Color cellColor = Color.FromBytes(38, 44, 78);

    private readonly List<RewardCellTemplate.Cell> cells = new();
    private SimpleCallback? closeCallback;
    private RectTransform? cellsRoot;
    private CanvasGroup? tapGroup;
    /// <summary>
    /// Set by the first accepted tap and cleared by the next show animation, so further taps during
    /// the fade-out do nothing.
    /// </summary>
    private bool closing;

    /// <summary>The picture of a preview that has none.</summary>
    public Sprite? defaultRewardSprite;

    /// <summary>Plays when the popup appears, if set.</summary>
    public AudioClip? displaySound;

    public bool IsOpened => IsPageDisplayed;

    public IReadOnlyList<RewardCellTemplate.Cell> Cells => cells;

    public float CellSize { get; private set; } = CELL_SIZE;

    /// <summary>
    /// Shows the previews and calls <paramref name="closeCallback"/> once the popup has closed; false (and no call)
    /// when there is nothing to show or the scene has no such page.
    /// </summary>
    public static bool Display(List<IRewardPreview> previews, SimpleCallback closeCallback)
    {
        ArgumentNullException.ThrowIfNull(previews);
        // On false the callback is not stored, so the caller has to finish by itself, as
        // RewardsHolder does.
        if (previews.Count == 0 || UIController.Instance == null || !UIController.HasPage<UIRewardsConfirmation>()) return false;
        var page = UIController.GetPage<UIRewardsConfirmation>();
        if (page == null) return false;
        // Filling comes first because the show animation walks the cell list.
        page.Fill(previews, closeCallback);
        UIController.ShowPage(page);
        return true;
    }

    public override void Init()
    {
        var background = Child("Background", Transform, Vector2.Zero);
        background.Stretch();
        var dim = background.GameObject.AddComponent<Image>();
        dim.Color = dimColor;
        background.GameObject.AddComponent<Button>().OnClick.AddListener(OnBackgroundClicked);

        // The large layout fits this area: three cells span 2 * 324 + 300 = 948 units, and two
        // rows span 624.
        cellsRoot = Child("Cells", Transform, new Vector2(1000f, 700f));
        cellsRoot.AnchoredPosition = new Vector2(0f, 60f);

        var tap = Child("Tap To Claim", Transform, new Vector2(800f, 90f));
        tap.AnchoredPosition = new Vector2(0f, -420f);
        tapGroup = tap.GameObject.AddComponent<CanvasGroup>();
        // Lets a tap on the text reach the full-screen background button; the default cells give
        // up raycasts for the same reason.
        tapGroup.BlocksRaycasts = false;
        var label = tap.GameObject.AddComponent<Text>();
        label.Content = TAP_TO_CLAIM;
        label.FontSize = 52f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
    }

    public override void PlayShowAnimation()
    {
        closing = false;
        if (displaySound != null) AudioController.PlaySound(displaySound);
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            cell.Group.Alpha = 0f;
            // Each cell starts 0.1 s after the one before it, in unscaled time, so the popup still
            // animates while game time is stopped.
            cell.Group.DoFade(1f, 0.45f, (i + 1) * 0.1f, unscaledTime: true);
            var icon = cell.Icon.Transform;
            icon.LocalScale = Vector3.One;
            icon.DoScale(1.1f, 0.15f, (i + 1) * 0.1f, unscaledTime: true).SetEasing(Ease.Type.SineOut).OnComplete(() =>
                icon.DoScale(0.95f, 0.2f, 0f, unscaledTime: true).OnComplete(() =>
                    icon.DoScale(1f, 0.1f, 0f, unscaledTime: true).SetEasing(Ease.Type.SineOut)));
        }
        if (tapGroup != null)
        {
            tapGroup.Alpha = 0f;
            // The last cell's fade ends at count * 0.1 + 0.45 s, so the hint starts 0.05 s after
            // it; with three cells that is 0.8 s.
            tapGroup.DoFade(1f, 0.2f, cells.Count * 0.1f + 0.5f, unscaledTime: true).SetEasing(Ease.Type.CubicInOut);
        }
        UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation()
    {
        foreach (var cell in cells)
        {
            cell.Group.DoFade(0f, 0.28f, 0f, unscaledTime: true);
            var icon = cell.Icon.Transform;
            // A short stretch, then a vertical squash to nothing: 0.1 s delay + 0.05 s + 0.15 s =
            // 0.3 s, the wait before Closed below. Change these together, or the popup closes
            // before the icons finish.
            icon.DoScale(new Vector3(1f, 1.1f, 1f), 0.05f, 0.1f, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() =>
                icon.DoScale(new Vector3(1f, 0f, 1f), 0.15f, 0f, unscaledTime: true).SetEasing(Ease.Type.SineOut));
        }
        tapGroup?.DoFade(0f, 0.2f, 0f, unscaledTime: true);
        Tween.DelayedCall(cells.Count == 0 ? 0f : 0.3f, Closed, unscaledTime: true);
    }

    public override void OnBackPressed() => OnBackgroundClicked();

    private void OnBackgroundClicked()
    {
        if (!IsPageDisplayed || closing) return;
        closing = true;
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
        UIController.HidePage(this);
    }

    private void Closed()
    {
        // The field is cleared before the call, so the callback runs once, and a new popup
        // requested from inside it keeps its own callback.
        var callback = closeCallback;
        closeCallback = null;
        callback?.Invoke();
        UIController.OnPageClosed(this);
    }

    private void Fill(List<IRewardPreview> previews, SimpleCallback callback)
    {
        foreach (var cell in cells) GameObject.Destroy(cell.Root.GameObject);
        cells.Clear();
        closeCallback = callback;
        // A stable sort: previews of one order keep the set's order.
        var sorted = new List<IRewardPreview>(previews);
        // List.Sort is not stable, so the original index breaks ties: orders 10, 0, 10 come out as
        // indexes 1, 0, 2.
        var order = new List<(IRewardPreview Preview, int Index)>(sorted.Count);
        for (var i = 0; i < sorted.Count; i++) order.Add((sorted[i], i));
        order.Sort(static (a, b) => a.Preview.SortingOrder != b.Preview.SortingOrder ? a.Preview.SortingOrder.CompareTo(b.Preview.SortingOrder) : a.Index.CompareTo(b.Index));

        var many = order.Count >= MANY_CELLS;
        CellSize = many ? SMALL_CELL_SIZE : CELL_SIZE;
        var scale = many ? SMALL_CELL_SCALE : 1f;
        var perRow = many ? 4 : 3;
        // Distance between cell centres, with a 24 unit gap: 324 for large cells, 184 for small
        // ones.
        var step = CellSize * scale + 24f;
        // Integer division rounded up: seven previews at four per row give (7 + 3) / 4 = 2 rows.
        var rows = (order.Count + perRow - 1) / perRow;
        for (var i = 0; i < order.Count; i++)
        {
            var preview = order[i].Preview;
            var cell = (preview.CustomTemplate ?? DefaultCell).Build(cellsRoot!);
            // Size and scale are set after Build, so a custom template's root gets the same
            // dimensions as the default cell.
            cell.Root.SizeDelta = new Vector2(CellSize, CellSize);
            cell.Root.LocalScale = new Vector3(scale, scale, 1f);
            var row = i / perRow;
            // The last row may be short; its real count centres it. With seven previews the second
            // row holds three.
            var inRow = Math.Min(perRow, order.Count - row * perRow);
            var column = i % perRow;
            // Offsets from the centre of the root, with the first row on top. For seven previews
            // the second row lies at x = -184, 0, 184 and y = -92.
            cell.Root.AnchoredPosition = new Vector2((column - (inRow - 1) / 2f) * step, ((rows - 1) / 2f - row) * step);
            cell.Icon.Sprite = preview.Icon ?? defaultRewardSprite;
            cell.Label.Content = preview.Text;
            cells.Add(cell);
        }
    }

    /// <summary>The popup's own cell: a rounded panel with the icon above the text.</summary>
    public static readonly RewardCellTemplate DefaultCell = new(parent =>
    {
        var root = Child("Reward Cell", parent, new Vector2(CELL_SIZE, CELL_SIZE));
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var panel = root.GameObject.AddComponent<Image>();
        panel.Sprite = UIArt.Panel;
        panel.Type = ImageType.Sliced;
        panel.Color = cellColor;
        panel.RaycastTarget = false;
        var iconRect = Child("Icon", root, Vector2.Zero);
        iconRect.SetAnchor(new Vector2(0.5f, 0.62f));
        // With a zero size delta the anchors alone set the icon's box, so it follows when Fill
        // resizes the cell: 60% of each side, 180 units at 300 and 120 at 200.
        iconRect.AnchorMin = new Vector2(0.2f, 0.32f);
        iconRect.AnchorMax = new Vector2(0.8f, 0.92f);
        var icon = iconRect.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var labelRect = Child("Text", root, Vector2.Zero);
        labelRect.AnchorMin = new Vector2(0.05f, 0.04f);
        labelRect.AnchorMax = new Vector2(0.95f, 0.32f);
        var label = labelRect.GameObject.AddComponent<Text>();
        label.FontSize = 56f;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.ShrinkToFit = true;
        label.MinFontSize = 24f;
        label.RaycastTarget = false;
        return new RewardCellTemplate.Cell(root, group, icon, label);
    });

    private static RectTransform Child(string name, Transform parent, Vector2 size)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        // Centred anchor and pivot make every anchored position an offset from the parent's
        // middle, which the grid arithmetic in Fill relies on.
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        return rect;
    }
}
