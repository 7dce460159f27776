using System.Globalization;
using System.Numerics;
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.Session;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.InputSystem;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.Replays;

/// <summary>
/// Plays a <see cref="GameRecord"/> again through the pointer a player uses (<see cref="PointerOverride"/>, as the
/// autoplay bot does): for each placement it presses the recorded dock slot, drags the figure to the recorded cell and
/// lets go at the recorded game time; it waits for each revive offer (which a figure lifted while no move was left may
/// have held back in the recorded game, so it can come earlier here) and answers it as long after it came as the
/// player did: it presses the popup's button, or, for an offer that ran out, lets its timer run out; a store opened from the offer is opened with Revive and closed with its close button,
/// the coins then set to the recorded balance (what was bought there came from outside the game). The game starts from
/// the recorded coins, lives, skin and progress. Every step is checked against what the game then records, and at the
/// end the final score and board are compared with the recorded ones: the verdict ("replay matches", or what differs)
/// goes to the log and onto the screen.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public const string OBJECT_NAME = "[Replay]";
    public const string MATCH_TEXT = "replay matches";
    public const string MISMATCH_TEXT = "replay does not match";
    public const string OTHER_CONTENT_MESSAGE = "This replay was recorded with other game content (version {0}); this game's content is version {1}. It cannot be replayed.";
    public const int SORTING_ORDER = 900;

    /// <summary>Game seconds before a placement's time at which the press on the slot begins.</summary>
    public const float LEAD = 0.3f;

    /// <summary>Game seconds the figure rests over its cell before it is let go, so the snap has taken it.</summary>
    public const float HOLD = 0.08f;

    /// <summary>Game seconds a step may come after its recorded time before the replay gives up on it.</summary>
    public const float STEP_TIMEOUT = 10f;

    /// <summary>Real seconds the recorded game may take to start.</summary>
    public const float START_TIMEOUT = 60f;

    private enum State
    {
        WaitingForStart,
        Idle,
        Pressing,
        Dragging,
        Holding,
        Released,
        ButtonDown,
        WaitingForOffer,
        WaitingForTimer,
        WaitingForEnd,
        Done,
    }

    private GameRecord expected = new();
    private GameRecord? replayed;
    private State state;
    private int next;
    private float startGameTime;
    private float stateSince;
    private float waitedReal;
    private float dragFrom;
    private float dragUntil;
    private Vector2 pointer;
    private Vector2 dragStart;
    private Vector2 dragTarget;
    private Text? banner;

    /// <summary>How much earlier (negative) or later the open revive offer came here than in the recorded game.</summary>
    private float offerShift;

    /// <summary>The replay running or last run in this process.</summary>
    public static ReplayPlayer? Instance => GameSession.Current.Get<ReplayRun>().Player;

    public bool IsDone => state == State.Done;

    /// <summary>Whether the replay reached the recorded final board and score; meaningful once <see cref="IsDone"/>.</summary>
    public bool Matches { get; private set; }

    /// <summary>The verdict's text: "replay matches ..." or "replay does not match: ...".</summary>
    public string Verdict { get; private set; } = string.Empty;

    /// <summary>Steps played so far.</summary>
    public int StepsPlayed => next;

    /// <summary>The largest gap, in game seconds, between a step's recorded time and its time in the replay.</summary>
    public float LargestDrift { get; private set; }

    /// <summary>Called once with the finished replay.</summary>
    public event Action<ReplayPlayer>? Finished;

    /// <summary>
    /// Readies the (temporary) save for the record and starts the player; the caller then starts the record's game as a
    /// player would. A record of other content is refused with <see cref="ReplayFormatException"/>, changing nothing.
    /// </summary>
    public static ReplayPlayer Begin(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        CheckContent(record, GameContent.Current?.Version ?? string.Empty);
        PrepareSave(record);
        GameRecorder.ReplayNextLoad(record);

        var go = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(go);
        var player = go.AddComponent<ReplayPlayer>();
        player.expected = record;
        player.pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.85f);
        player.BuildBanner();
        GameSession.Current.Get<ReplayRun>().Player = player;
        Log.Info($"[Replay]: playing a {record.Mode.ToString().ToLowerInvariant()} game of {record.Events.Count} steps and {record.EndTime:0.0} s ({record.Outcome.ToString().ToLowerInvariant()}, score {record.End.score}).");
        return player;
    }

    /// <summary>Refuses, with <see cref="ReplayFormatException"/>, a record made with other content than the version given.</summary>
    public static void CheckContent(GameRecord record, string contentVersion)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!string.Equals(contentVersion, record.ContentVersion, StringComparison.Ordinal))
        {
            throw new ReplayFormatException(string.Format(CultureInfo.InvariantCulture, OTHER_CONTENT_MESSAGE, Short(record.ContentVersion), Short(contentVersion)), ReplayRefusal.OtherContent);
        }
    }

    /// <summary>The session the record was played in.</summary>
    public static ActiveSession SessionOf(GameRecord record) => new(record.Mode, record.LevelIndex);

    /// <summary>
    /// The save the recorded game began from: its coins, lives, skin and progress as recorded, and a continued game's
    /// kept state (or none).
    /// </summary>
    private static void PrepareSave(GameRecord record)
    {
        if (!SaveController.IsSaveLoaded) return;
        record.StartState.Apply(record.EndTime);
        // A level opened past the one reached (the developer panel's next level) still opens.
        if (SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME) is { } levels && levels.MaxReachedLevelIndex < record.LevelIndex)
        {
            levels.MaxReachedLevelIndex = record.LevelIndex;
        }
        if (SaveController.GetSaveObject<ClassicGameSave>(ClassicGameSave.SAVE_NAME) is { } kept)
        {
            if (record.Continued) record.Start.CopyTo(kept);
            else kept.isInProgress = false;
        }
        SaveController.MarkAsSaveIsRequired();
    }

    private float Now => Time.GameTime - startGameTime;

    protected override void Update()
    {
        // The replay owns the keys, as it owns the pointer: a key pressed in its window (a figure lifted, Esc opening
        // the settings) would change the game it is checking.
        UIController.KeyboardOwner ??= this;
        switch (state)
        {
            case State.WaitingForStart:
                WaitForStart();
                break;
            case State.Idle:
                NextStep();
                break;
            case State.Pressing:
                if (FloatingFigureBehavior.Instance is { IsSelected: true })
                {
                    dragFrom = Now;
                    dragUntil = Math.Max(Now + Time.DeltaTime, Step.Time - HOLD);
                    Enter(State.Dragging);
                }
                else if (Now - stateSince > 1f)
                {
                    Fail($"step {next + 1} ({Step}): the figure was not picked up");
                }
                break;
            case State.Dragging:
                if (!StillHeld()) break;
                var t = dragUntil > dragFrom ? Math.Clamp((Now - dragFrom) / (dragUntil - dragFrom), 0f, 1f) : 1f;
                pointer = Vector2.Lerp(dragStart, dragTarget, t);
                PointerOverride.Set(pointer, true);
                if (t >= 1f) Enter(State.Holding);
                break;
            case State.Holding:
                if (!StillHeld()) break;
                // The release is read at the start of the next frame, which is where the placement lands.
                if (Now - stateSince >= HOLD * 0.5f && Now + Time.DeltaTime >= Step.Time)
                {
                    PointerOverride.Set(pointer, false);
                    Enter(State.Released);
                }
                break;
            case State.ButtonDown:
                PointerOverride.Set(pointer, false);
                Enter(State.Released);
                break;
            case State.Released:
                CheckStepRecorded();
                break;
            case State.WaitingForOffer:
            case State.WaitingForTimer:
                CheckStepRecorded();
                break;
            case State.WaitingForEnd:
                WaitForEnd();
                break;
        }
    }

    private ReplayEvent Step => expected.Events[next];

    private void WaitForStart()
    {
        waitedReal += Time.UnscaledDeltaTime;
        var current = GameRecorder.Current;
        if (current == null)
        {
            if (waitedReal > START_TIMEOUT) Fail("the recorded game did not start");
            return;
        }
        replayed = current;
        startGameTime = Time.GameTime;
        if (!current.Start.SameBoard(expected.Start) || current.Start.score != expected.Start.score || !SameDock(current.Start, expected.Start))
        {
            Fail($"the game started from another board or dock (score {current.Start.score}, {current.Start.BlockCount()} blocks; recorded score {expected.Start.score}, {expected.Start.BlockCount()} blocks)");
            return;
        }
        Enter(State.Idle);
    }

    private void NextStep()
    {
        if (next >= expected.Events.Count)
        {
            Enter(State.WaitingForEnd);
            return;
        }
        var step = Step;
        if (GameRecorder.Current != replayed)
        {
            Fail($"the game ended before step {next + 1} of {expected.Events.Count} ({step})");
            return;
        }
        if (Now > Due(step) + STEP_TIMEOUT)
        {
            Fail($"step {next + 1} ({step}) could not be played by its time {Due(step):0.00} s");
            return;
        }
        if (step.Kind == ReplayEventKind.ReviveOffered)
        {
            // The game brings the offer up by itself.
            Enter(State.WaitingForOffer);
            return;
        }
        if (step is { Kind: ReplayEventKind.Revive, TimedOut: true })
        {
            // Nobody answered: the offer's own timer declines.
            Enter(State.WaitingForTimer);
            return;
        }
        if (step.Kind is ReplayEventKind.Revive or ReplayEventKind.StoreOpened)
        {
            var popup = RevivePopup();
            if (popup == null || Now < Due(step)) return;
            Press(step.Accepted || step.Kind == ReplayEventKind.StoreOpened ? popup.reviveButton : popup.closeButton);
            return;
        }
        if (step.Kind == ReplayEventKind.StoreClosed)
        {
            var store = OpenStore();
            if (store == null || Now < Due(step)) return;
            // What the player bought in the store reached the wallet from outside the game: the balance is the recorded one.
            if (CurrencyController.IsInitialized && CurrencyController.Get(CurrencyType.Coins) != step.Coins) CurrencyController.Set(CurrencyType.Coins, step.Coins);
            Press(store.closeButton);
            return;
        }
        if (Now < step.Time - LEAD || !CanPlay()) return;
        var dock = LevelController.Instance!.dockBehavior!;
        if (step.Slot >= dock.Elements.Count || dock.Elements[step.Slot] is not { IsActive: true, Figure: { } figure } slot)
        {
            Fail($"step {next + 1} ({step}): that dock slot holds no figure");
            return;
        }
        var camera = Camera.Main!;
        var cell = LevelController.LevelRepresentation!.LevelMatrix[step.X, step.Y].Transform.Position;
        dragStart = camera.WorldToScreenPoint(slot.Transform.Position);
        dragTarget = camera.WorldToScreenPoint(FloatingFigureBehavior.Instance!.GetPointerWorldPositionFor(figure, cell));
        pointer = dragStart;
        PointerOverride.Set(pointer, true);
        Enter(State.Pressing);
    }

    /// <summary>When a step is due here: its recorded time, shifted as the open revive offer was.</summary>
    private float Due(ReplayEvent step) => step.Time + (step.Kind == ReplayEventKind.ReviveOffered ? 0f : offerShift);

    private void Press(Button? button)
    {
        if (button?.GameObject.RectTransform is not { } rect) return;
        pointer = UIKit.ScreenCenter(rect);
        PointerOverride.Set(pointer, true);
        Enter(State.ButtonDown);
    }

    private void CheckStepRecorded()
    {
        var step = Step;
        var events = replayed!.Events;
        if (events.Count > next)
        {
            var played = events[next];
            if (!played.SameStep(step))
            {
                Fail($"step {next + 1} was recorded as {step} but played as {played}");
                return;
            }
            // An offer may come earlier than recorded (see above); the steps answering it are timed from it.
            if (step.Kind != ReplayEventKind.ReviveOffered) LargestDrift = Math.Max(LargestDrift, Math.Abs(played.Time - Due(step)));
            if (step.Kind == ReplayEventKind.ReviveOffered) offerShift = played.Time - step.Time;
            else if (step.Kind == ReplayEventKind.Revive) offerShift = 0f;
            next++;
            Enter(State.Idle);
            return;
        }
        if (state is State.WaitingForOffer or State.WaitingForTimer)
        {
            var what = state == State.WaitingForOffer ? "did not come" : "did not run out";
            if (Now > Due(step) + STEP_TIMEOUT) Fail($"step {next + 1} ({step}): the revive offer {what} by {Due(step) + STEP_TIMEOUT:0.00} s");
            return;
        }
        if (Now - stateSince > 1f) Fail($"step {next + 1} ({step}) did not take effect");
    }

    private void WaitForEnd()
    {
        if (expected.Outcome == ReplayOutcome.Interrupted)
        {
            if (GameRecorder.Current != replayed)
            {
                Fail("the game ended, but the recorded one was still running");
                return;
            }
            if (Now + Time.DeltaTime < expected.EndTime) return;
            var board = LevelController.LevelRepresentation!;
            var now = GameRecorder.Capture(board, LevelController.Instance?.dockBehavior);
            now.score = Score.Value;
            Compare(now);
            return;
        }
        if (GameRecorder.LastEnded == replayed)
        {
            if (replayed!.Outcome != expected.Outcome)
            {
                Fail($"the game was {Word(replayed.Outcome)}, the recorded one {Word(expected.Outcome)}");
                return;
            }
            Compare(replayed.End);
            return;
        }
        if (Now > expected.EndTime + STEP_TIMEOUT) Fail($"the game did not end by {expected.EndTime:0.0} s as the recorded one did ({Word(expected.Outcome)})");
    }

    private void Compare(BoardSnapshot end)
    {
        if (end.score != expected.End.score)
        {
            Fail($"the final score is {end.score}, the recorded one {expected.End.score}");
            return;
        }
        if (!end.SameBoard(expected.End))
        {
            Fail($"the final board differs ({end.BlockCount()} blocks, the recorded one {expected.End.BlockCount()})");
            return;
        }
        Finish(true, $"{MATCH_TEXT}: score {end.score}, {next} steps, {end.BlockCount()} blocks on the board");
    }

    private void Fail(string reason) => Finish(false, $"{MISMATCH_TEXT}: {reason}");

    private void Finish(bool matches, string verdict)
    {
        if (state == State.Done) return;
        state = State.Done;
        Matches = matches;
        Verdict = verdict;
        PointerOverride.Clear();
        if (matches) Log.Info($"[Replay]: {verdict} (steps within {LargestDrift:0.000} s of their recorded times).");
        else Log.Warning($"[Replay]: {verdict}.");
        if (banner != null)
        {
            banner.Content = matches ? $"{MATCH_TEXT.ToUpperInvariant()} · SCORE {Score.Value}" : verdict;
            banner.Color = matches ? UIKit.PRIMARY_BUTTON_COLOR : FailColor;
        }
        Finished?.Invoke(this);
    }

    private static readonly Color FailColor = Color.FromBytes(236, 96, 96);

    private bool StillHeld()
    {
        if (FloatingFigureBehavior.Instance is { IsSelected: true }) return true;
        Fail($"step {next + 1} ({Step}): the figure was dropped before its time");
        return false;
    }

    private void Enter(State newState)
    {
        state = newState;
        stateSince = Now;
    }

    private static bool CanPlay()
    {
        if (!LevelController.IsLevelLoaded || !LevelController.IsGameActive || LevelController.IsAnimationPlaying || LevelController.NoMoreMoves) return false;
        if (UIGame.IsBoardInputBlocked || Overlay.IsActive) return false;
        return LevelController.Instance?.dockBehavior != null && FloatingFigureBehavior.Instance is { IsSelected: false } && Camera.Main != null;
    }

    private static UIRevivePopup? RevivePopup()
    {
        if (UIController.Instance == null || !UIController.HasPage<UIRevivePopup>()) return null;
        var popup = UIController.GetPage<UIRevivePopup>();
        return popup is { IsPageDisplayed: true, IsPending: true, WaitingForStore: false, IsHiding: false } ? popup : null;
    }

    /// <summary>The store opened from the revive offer, once it is fully open.</summary>
    private static UIStore? OpenStore()
    {
        if (UIController.Instance == null || !UIController.HasPage<UIStore>()) return null;
        var store = UIController.GetPage<UIStore>();
        return store is { IsPageDisplayed: true, IsHiding: false } ? store : null;
    }

    private static bool SameDock(BoardSnapshot a, BoardSnapshot b)
    {
        if (a.dock.Length != b.dock.Length) return false;
        for (var i = 0; i < a.dock.Length; i++)
        {
            var x = a.dock[i];
            var y = b.dock[i];
            if (x.isActive != y.isActive) return false;
            if (x.isActive && (x.width != y.width || x.height != y.height || x.shape != y.shape || x.color != y.color)) return false;
        }
        return true;
    }

    private void BuildBanner()
    {
        var canvas = UIKit.Canvas(OBJECT_NAME + " Banner", SORTING_ORDER);
        canvas.GameObject.Transform.SetParent(Transform);
        var root = canvas.GameObject.RectTransform!;
        var strip = UIKit.Rect("Strip", root, new Vector2(0.5f, 0f), new Vector2(1080f, 90f), new Vector2(0f, 20f));
        UIKit.Fill(strip, new Color(0f, 0f, 0f, 0.55f), blocksPointer: false);
        banner = UIKit.Label(UIKit.Stretched("Verdict", strip), "REPLAY", 40f, Ludix.Rendering.Text.FontStyle.Bold, UIKit.TEXT_COLOR);
    }

    private static string Word(ReplayOutcome outcome) => outcome switch
    {
        ReplayOutcome.Failed => "lost",
        ReplayOutcome.Completed => "won",
        _ => "still running",
    };

    private static string Short(string version) => version.Length > 12 ? version[..12] : version.Length == 0 ? "unknown" : version;

    protected override void OnDestroy()
    {
        PointerOverride.Clear();
        if (UIController.KeyboardOwner == this) UIController.KeyboardOwner = null;
        if (GameSession.Current.Find<ReplayRun>() is { } run && run.Player == this) run.Player = null;
    }

    /// <summary>Forgets the replay (the framework's static reset).</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<ReplayRun>();
}
