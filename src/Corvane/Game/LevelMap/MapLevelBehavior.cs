using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.LevelMap;

/// <summary>
/// A numbered level button on the map. Completed and current levels can be tapped to start them; a locked level shows
/// a lock, and a tap on it says what opens it. The current level pulses so the eye finds it at once.
/// </summary>
public sealed class MapLevelBehavior : MapLevelAbstractBehavior
{
    public const float SIZE = 150f;
    public const float PULSE_SPEED = 4f;
    /// <summary>
    /// The largest growth of the halo, as a share of its normal size: the scale runs between 1 and
    /// 1.08.
    /// </summary>
    public const float PULSE_SCALE = 0.08f;

    /// <summary>
    /// Worn by the one level whose index equals the highest reached one; completed levels below it
    /// use OPENED_COLORS.
    /// </summary>
    public static readonly (Color Text, Color Circle) REACHED_COLORS = (Color.White, Color.FromBytes(70, 190, 110));
    public static readonly (Color Text, Color Circle) OPENED_COLORS = (Color.FromBytes(92, 60, 10), Color.FromBytes(255, 206, 84));
    public static readonly (Color Text, Color Circle) CLOSED_COLORS = (Color.FromBytes(210, 214, 226), Color.FromBytes(128, 134, 158));

    private static readonly Color RIM_COLOR = Color.FromBytes(36, 40, 66);

    public Button? button;
    public Text? levelNumber;
    public Image? innerCircle;
    public Image? lockIcon;
    public RectTransform? halo;

    /// <summary>A level button was tapped (its 0-based index), after its level was asked to start.</summary>
    public static event Action<int>? OnLevelClicked
    {
        add => GameSession.Current.Get<LevelButtonTaps>().Tapped += value;
        remove
        {
            if (GameSession.FindCurrent<LevelButtonTaps>() is { } taps) taps.Tapped -= value;
        }
    }

    /// <summary>
    /// Reads Opened, the enum's zero value, until Init has run.
    /// </summary>
    public MapLevelState State { get; private set; }

    /// <summary>Builds an unset button under a chunk at a position from the chunk's centre.</summary>
    public static MapLevelBehavior Build(Transform chunk, Vector2 position, Sprite disc, Sprite lockSprite)
    {
        var rect = UIKit.Centered("Level", chunk, new Vector2(SIZE, SIZE), position);
        var level = rect.GameObject.AddComponent<MapLevelBehavior>();

        var haloRect = UIKit.Centered("Halo", rect, new Vector2(SIZE * 1.32f, SIZE * 1.32f), Vector2.Zero);
        var haloImage = haloRect.GameObject.AddComponent<Image>();
        haloImage.Sprite = disc;
        haloImage.Color = new Color(1f, 1f, 1f, 0.45f);
        // The halo is 198 units wide against the button's 150, so as a raycast target it would
        // take presses outside the button.
        haloImage.RaycastTarget = false;
        level.halo = haloRect;

        var rim = rect.GameObject.AddComponent<Image>();
        rim.Sprite = disc;
        rim.Color = RIM_COLOR;
        level.button = rect.GameObject.AddComponent<Button>();
        level.button.TargetGraphic = rim;
        level.button.OnClick.AddListener(level.OnButtonClicked);

        // 128 units across inside the 150-unit disc, which leaves an 11-unit rim visible all
        // round.
        var inner = UIKit.Centered("Inner Circle", rect, new Vector2(SIZE - 22f, SIZE - 22f), Vector2.Zero);
        level.innerCircle = inner.GameObject.AddComponent<Image>();
        level.innerCircle.Sprite = disc;
        level.innerCircle.RaycastTarget = false;
        level.levelNumber = UIKit.Label(UIKit.Stretched("Number", inner), "1", 60f, FontStyle.Bold, Color.White);

        var lockRect = UIKit.Rect("Lock", rect, new Vector2(1f, 0f), new Vector2(56f, 56f), new Vector2(6f, -6f));
        level.lockIcon = lockRect.GameObject.AddComponent<Image>();
        level.lockIcon.Sprite = lockSprite;
        level.lockIcon.Color = Color.FromBytes(60, 64, 90);
        level.lockIcon.RaycastTarget = false;
        return level;
    }

    public override void Init(int id)
    {
        LevelId = id;
        if (levelNumber != null) levelNumber.Content = (id + 1).ToString(CultureInfo.InvariantCulture);
        // Read once per call, so a button keeps its look until Init runs again. With 4 as the
        // highest reached index, ids 0 to 3 are completed, 4 is current and 5 upward are locked;
        // without a save the value is 0 and the first level is current.
        var reached = MapController.MaxLevelReached;
        if (id < reached) InitOpen();
        else if (id == reached) InitCurrent();
        else InitClose();
    }

    public override void OnButtonClicked()
    {
        if (State == MapLevelState.Closed)
        {
            AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
            Modules.UI.Messages.SystemMessage.ShowMessage(LockedMessage(LevelId, MapController.MaxLevelReached), Modules.UI.Messages.SystemMessage.DEFAULT_DURATION);
            return;
        }
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
        MenuController.Instance?.OnAdventureLevelClicked(LevelId);
        if (GameSession.Current.Find<LevelButtonTaps>() is { } taps) taps.Raise(LevelId);
    }

    /// <summary>Forgets the listeners of level taps (the cold restart).</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<LevelButtonTaps>();

    protected override void InitOpen() => Apply(MapLevelState.Opened, OPENED_COLORS);

    protected override void InitClose() => Apply(MapLevelState.Closed, CLOSED_COLORS);

    protected override void InitCurrent() => Apply(MapLevelState.Reached, REACHED_COLORS);

    protected override void Update()
    {
        if (State != MapLevelState.Reached || halo == null) return;
        // The sine is mapped from -1..1 to 0..1, so the halo only grows from its built size and
        // never shrinks below it. Unscaled time keeps the pulse independent of the game's time
        // scale.
        var scale = 1f + PULSE_SCALE * (0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * PULSE_SPEED));
        halo.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>What opens a locked level (0-based ids): "Complete level 26 to unlock level 27."</summary>
    public static string LockedMessage(int levelId, int reachedId)
    {
        var level = (levelId + 1).ToString(CultureInfo.InvariantCulture);
        var first = (reachedId + 1).ToString(CultureInfo.InvariantCulture);
        var last = levelId.ToString(CultureInfo.InvariantCulture);
        return (levelId - reachedId) switch
        {
            <= 1 => "Complete level " + first + " to unlock level " + level + ".",
            2 => "Complete levels " + first + " and " + last + " to unlock level " + level + ".",
            _ => "Complete levels " + first + " to " + last + " to unlock level " + level + ".",
        };
    }

    private void Apply(MapLevelState state, (Color Text, Color Circle) colors)
    {
        State = state;
        if (levelNumber != null) levelNumber.Color = colors.Text;
        if (innerCircle != null) innerCircle.Color = colors.Circle;
        // A locked level takes the tap too, to say what opens it; only completed and current levels start.
        if (button != null) button.Interactable = true;
        // The keyboard passes locked levels by: Tab walks the levels that can be played.
        if (button != null) button.Focusable = state != MapLevelState.Closed;
        if (button != null) button.DisabledColor = Color.White;
        lockIcon?.GameObject.SetActive(state == MapLevelState.Closed);
        halo?.GameObject.SetActive(state == MapLevelState.Reached);
    }
}
