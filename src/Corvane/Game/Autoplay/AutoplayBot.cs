using System.Numerics;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.UI;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.InputSystem;
using Ludix.Rendering;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.Autoplay;

/// <summary>
/// The attract mode and soak driver: a bot that plays through the same pointer a player uses. It presses a dock slot,
/// drags the figure to the cell its planner chose at a human pace, lets go, answers the revive offer with No and
/// presses the result page's button to start the next game. It writes the pointer into <see cref="PointerOverride"/>,
/// which the hosts read instead of the mouse; it lives across scene loads.
/// </summary>
public sealed class AutoplayBot : Component
{
    public const string OBJECT_NAME = "[Autoplay]";

    /// <summary>Seconds a press may wait for its pick before the bot lets go and thinks again.</summary>
    public const float PICK_TIMEOUT = 0.5f;

    private enum State
    {
        Waiting,
        Pressing,
        Dragging,
        Holding,
        ButtonDown,
    }

    private readonly AutoplayPlanner planner = new();
    private System.Random random = new(0xB07);
    private State state;
    private float timer;
    private Vector2 pointer;
    private Vector2 dragStart;
    private Vector2 dragTarget;
    private float dragDuration;
    private AutoplayMove move;
    private bool waitedForRevive;
    private bool waitedForResult;

    /// <summary>Scales every wait and motion (1: a relaxed human; smaller is faster).</summary>
    public float pace = 1f;

    /// <summary>The share of moves the bot plays as well as it can; the others are any move that fits, so games end.</summary>
    public float skill = 0.85f;

    /// <summary>Seconds the bot looks at a result page before pressing its button.</summary>
    public float resultDelay = 1.6f;

    /// <summary>Seconds before the bot declines the revive offer.</summary>
    public float reviveDelay = 0.9f;

    /// <summary>Moves made since the bot started.</summary>
    public int MovesMade { get; private set; }

    /// <summary>Result pages the bot has moved on from (games ended).</summary>
    public int GamesEnded { get; private set; }

    /// <summary>Creates the bot on its own surviving object.</summary>
    public static AutoplayBot Start(int seed = 0xB07, float pace = 1f)
    {
        var go = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.random = new System.Random(seed);
        bot.pace = pace;
        bot.pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.85f);
        bot.Wait(1f);
        return bot;
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        timer -= dt;
        switch (state)
        {
            case State.Waiting:
                if (timer <= 0f) Decide();
                break;
            case State.Pressing:
                // The pick lands a frame or two after the press (the host reads the pointer at the start of a frame).
                if (FloatingFigureBehavior.Instance is not { IsSelected: true })
                {
                    if (timer < -PICK_TIMEOUT) Abandon();
                    break;
                }
                if (timer <= 0f)
                {
                    state = State.Dragging;
                    timer = dragDuration;
                }
                break;
            case State.Dragging:
                if (!StillDragging()) break;
                var t = 1f - Math.Clamp(timer / dragDuration, 0f, 1f);
                var eased = Ease.Interpolate(t, Ease.Type.SineInOut);
                // A slight bow, as a hand never moves in a perfectly straight line.
                var bow = new Vector2(-(dragTarget.Y - dragStart.Y), dragTarget.X - dragStart.X) * (0.08f * MathF.Sin(t * MathF.PI));
                pointer = Vector2.Lerp(dragStart, dragTarget, eased) + bow;
                PointerOverride.Set(pointer, true);
                if (timer <= 0f)
                {
                    pointer = dragTarget;
                    PointerOverride.Set(pointer, true);
                    state = State.Holding;
                    timer = Paced(0.1f);
                }
                break;
            case State.Holding:
                if (!StillDragging()) break;
                if (timer <= 0f)
                {
                    PointerOverride.Set(pointer, false);
                    MovesMade++;
                    Wait(Paced(0.3f + 0.3f * (float)random.NextDouble()));
                }
                break;
            case State.ButtonDown:
                PointerOverride.Set(pointer, false);
                Wait(Paced(0.5f));
                break;
        }
    }

    private void Decide()
    {
        PointerOverride.Set(pointer, false);
        var revive = ReviveDeclineButton();
        if (revive != null)
        {
            if (!waitedForRevive)
            {
                waitedForRevive = true;
                Wait(Paced(reviveDelay));
                return;
            }
            waitedForRevive = false;
            PressButton(revive);
            return;
        }
        var result = ResultButton();
        if (result != null)
        {
            if (!waitedForResult)
            {
                waitedForResult = true;
                Wait(Paced(resultDelay));
                return;
            }
            waitedForResult = false;
            GamesEnded++;
            Log.Info($"[Autoplay]: Game {GamesEnded} ended after {MovesMade} moves in all, score {Score.Value}; moving on.");
            PressButton(result);
            return;
        }
        waitedForRevive = false;
        waitedForResult = false;

        if (!CanPlay() || !planner.TryPlan(LevelController.Round, out move, random.NextDouble() >= skill, random))
        {
            Wait(0.1f);
            return;
        }
        BeginDrag();
    }

    private static bool CanPlay()
    {
        if (!LevelController.IsLevelLoaded || !LevelController.IsGameActive || LevelController.IsAnimationPlaying || LevelController.NoMoreMoves) return false;
        if (UIGame.IsBoardInputBlocked) return false;
        if (Overlay.IsActive) return false;
        return LevelController.Instance?.dockBehavior != null && FloatingFigureBehavior.Instance is { IsSelected: false } && Camera.Main != null;
    }

    private void BeginDrag()
    {
        var camera = Camera.Main!;
        var dock = LevelController.Instance!.dockBehavior!;
        var slot = dock.Elements[move.Slot];
        var figure = slot.Figure!;
        var cell = LevelController.LevelRepresentation!.LevelMatrix[move.Position.X, move.Position.Y].Transform.Position;
        dragStart = camera.WorldToScreenPoint(slot.Transform.Position);
        dragTarget = camera.WorldToScreenPoint(FloatingFigureBehavior.Instance!.GetPointerWorldPositionFor(figure, cell));
        var distance = Vector2.Distance(dragStart, dragTarget) / Math.Max(1f, Screen.Height);
        dragDuration = Paced(0.28f + 0.45f * distance + 0.1f * (float)random.NextDouble());
        pointer = dragStart;
        PointerOverride.Set(pointer, true);
        state = State.Pressing;
        timer = Paced(0.1f);
    }

    /// <summary>Whether the drag the bot started is still on; a game that ended meanwhile lets go of the pointer.</summary>
    private bool StillDragging()
    {
        if (FloatingFigureBehavior.Instance is { IsSelected: true }) return true;
        Abandon();
        return false;
    }

    private void Abandon()
    {
        PointerOverride.Set(pointer, false);
        Wait(Paced(0.4f));
    }

    /// <summary>The revive popup's decline button while the offer waits for an answer.</summary>
    private static GameObject? ReviveDeclineButton()
    {
        if (UIController.Instance == null || !UIController.HasPage<UIRevivePopup>()) return null;
        var popup = UIController.GetPage<UIRevivePopup>();
        return popup is { IsPageDisplayed: true, IsPending: true, WaitingForStore: false, IsHiding: false } ? popup.closeButton?.GameObject : null;
    }

    /// <summary>The action button of the result page on screen, once its button takes presses.</summary>
    private static GameObject? ResultButton()
    {
        var pages = UIController.Pages;
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i] is UIResultPage { IsPageDisplayed: true, IsHiding: false, actionButton: { Interactable: true } button }) return button.GameObject;
        }
        return null;
    }

    private void PressButton(GameObject button)
    {
        var rect = button.RectTransform;
        if (rect == null)
        {
            Wait(0.2f);
            return;
        }
        pointer = UIKit.ScreenCenter(rect);
        PointerOverride.Set(pointer, true);
        state = State.ButtonDown;
    }

    private void Wait(float seconds)
    {
        state = State.Waiting;
        timer = seconds;
    }

    private float Paced(float seconds) => seconds * pace;

    protected override void OnDestroy() => PointerOverride.Clear();
}
