using Corvane.Callbacks;
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.LevelResize;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Lives;
using Corvane.Game.Replays;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Save;
using Corvane.Modules.Session;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Ludix.Diagnostics;
using Ludix.Routines;
using NuvaroSDK.Host;

namespace Corvane.Game.LevelSystem.Board;

/// <summary>
/// The play flows of the play controller: loading the classic level or an adventure level, the turn hooks the drag
/// calls, the no-moves countdown, revive and failure, completion, and the hand-offs to the lives system and the result
/// pages. The flags are static so the dock, the dragged figure and the pages read one state.
/// </summary>
public sealed partial class LevelController
{
    public const float NO_MOVES_DELAY = 1f;
    public const float REVIVE_DURATION = 6f;
    public const float COMPLETE_DELAY = 0.8f;
    public const string LEVEL_COMPLETE_REASON = "level_complete";

    /// <summary>The telemetry of an adventure level, with its 1-based number, which the operators' funnel counts.</summary>
    public const string LEVEL_STARTED_EVENT = "level_started";
    public const string LEVEL_COMPLETED_EVENT = "level_completed";
    public const string LEVEL_FAILED_EVENT = "level_failed";

    public const string MISSING_DATABASE_MESSAGE = "Level database is not set. Please check the Game Data scriptable object.";
    public const string MISSING_CLASSIC_MESSAGE = "Can't load classic level data. Please check the level database.";
    public const string MISSING_LEVEL_MESSAGE = "Can't load level with {0} index. Please check the level database.";
    public const string UNKNOWN_REQUIREMENT_MESSAGE = Round.UNKNOWN_REQUIREMENT_MESSAGE;

    /// <summary>The board area the level is fitted into.</summary>
    public LevelAreaBehavior? areaBehavior;

    public LevelDockBehavior? dockBehavior;

    public FloatingFigureBehavior? floatingFigureBehavior;

    public LevelElementTemplate? levelElementTemplate;

    public PreviewParticleBehavior? previewParticle;

    private LevelAnimation? currentAnimation;
    private Routine? animationRoutine;
    private TweenCase? delayTweenCase;

    public static bool IsLevelLoaded => Play.IsLevelLoaded;

    /// <summary>The player may act; false after completion, failure, and while the revive offer is open.</summary>
    public static bool IsGameActive => Play.IsGameActive;

    /// <summary>A board animation runs; the dock ignores presses meanwhile.</summary>
    public static bool IsAnimationPlaying => Play.IsAnimationPlaying;

    /// <summary>The no-moves event has fired and has not been answered by a revive.</summary>
    public static bool NoMoreMoves => Round.Revive.NoMoreMoves;

    /// <summary>The adventure target as the game page answers it; null in Classic.</summary>
    public static IWinCondition? WinCondition => Play.WinCondition;

    public static LevelSave? LevelSave => Play.LevelSave;

    /// <summary>The one-second countdown after the no-moves event, while it runs.</summary>
    public static TweenCase? LevelFailTweenCase => Play.FailCountdown;

    /// <summary>The loaded level: the classic level or an adventure level.</summary>
    public static LevelData? LoadedLevel => IsLevelLoaded ? LevelRepresentation?.LevelData : null;

    /// <summary>Sets the controller up for a game scene (before any level is loaded).</summary>
    public void Init(LevelDatabase? database)
    {
        var play = Play;
        play.Controller = this;
        if (database == null)
        {
            Log.Error(MISSING_DATABASE_MESSAGE);
            return;
        }
        SetUpBoard(database, LevelSkinSelection.GetSelectedSkin(), this);
        play.LevelSave = SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME);
        previewParticle?.Init();
        dockBehavior?.Init();
        if (dockBehavior != null) Round.Hand.Resize(dockBehavior.elementsAmount);
        floatingFigureBehavior?.Init();
        play.WinCondition = null;
        play.KillFailCountdown();
        play.IsAnimationPlaying = false;
        play.IsLevelLoaded = false;
        play.IsGameActive = true;
        Round.Revive.Reset();
    }

    /// <summary>Moves the dock to the layout's dock position; nothing without a layout. The board area keeps its own place.</summary>
    public static void ApplyScreenSize(ScreenSize? screenSize)
    {
        var dock = Play.Controller?.dockBehavior;
        if (screenSize != null && dock is { IsDestroyed: false }) dock.Transform.Position = screenSize.dockPosition;
    }

    public static void LoadClassicMode()
    {
        var level = Round.Database?.infiniteLevelData;
        if (level == null)
        {
            Log.Error(MISSING_CLASSIC_MESSAGE);
            return;
        }
        LoadLevel(level);
    }

    /// <summary>Loads the adventure level with the 0-based index; past the end of the list a random level.</summary>
    public static void LoadLevelWithID(int level)
    {
        AdventureModeLevelData? data = null;
        if (Round.Database is { AmountOfLevels: > 0 } database) data = database.GetLevel(level);
        if (data == null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, MISSING_LEVEL_MESSAGE, level));
            return;
        }
        LoadLevel(data);
    }

    /// <summary>Builds the board for the level, sets up its target, and deals the first set into the dock.</summary>
    public static void LoadLevel(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var play = Play;
        var instance = play.Controller ?? throw new InvalidOperationException("The play controller has not been set up: call Init first.");
        if (play.IsLevelLoaded) UnloadLevel();
        GameRecorder.OnLevelLoading();
        var round = Round;
        round.SetAllowedColors(levelData);

        var skin = play.Skin ?? LevelSkinSelection.GetSelectedSkin();
        var board = new LevelRepresentation(levelData, skin);
        board.SpawnLevelElements(instance.levelElementTemplate ?? new LevelElementTemplate(GameContent.Current?.Art.EmptyCell));
        var area = instance.areaBehavior ?? throw new InvalidOperationException("The play controller has no board area.");
        area.RecalculateSize(levelData.size);
        instance.floatingFigureBehavior?.SetSize(area.ElementSize.X);
        board.PlaceOnLevelArea(area);
        SetLevelRepresentation(board);

        var game = UIGame.Current;
        var continued = false;
        var known = round.SetTarget(levelData);
        if (levelData is AdventureModeLevelData adventure)
        {
            if (!known) Log.Error(UNKNOWN_REQUIREMENT_MESSAGE);
            else if (adventure.requirementType == LevelRequirementType.Collectables) game?.ActivateAdventureCollectableModeUI(adventure.requirementCollectables);
            else game?.ActivateAdventureScoreModeUI(adventure.requirementScore);
            if (known) ShowTargetPopup(adventure);
            board.PlacePreloadElements(adventure.preloadLevelData);
            TrackLevel(LEVEL_STARTED_EVENT);
        }
        else
        {
            play.WinCondition = null;
            game?.ActivateClassicModeUI();
            // A Classic game left in progress (the window closed, a crash) goes on where it was.
            continued = ClassicGameKeeper.TryRestore(board, instance.dockBehavior);
            var animation = levelData.customSpawnAnimation ?? round.Database?.defaultSpawnAnimation;
            if (animation != null) instance.PlayAnimation(animation, start: true, continued ? CheckContinuedDock : static () => { });
        }

        round.PrepareDealer(ActiveSession.Current.LevelIndex);
        var dock = instance.dockBehavior;
        if (dock != null && !continued) dock.ShowDeal(round.Deal());
        play.IsLevelLoaded = true;
        GameRecorder.OnLevelLoaded(continued);
        if (continued && !play.IsAnimationPlaying) CheckContinuedDock();
    }

    /// <summary>Whether the loaded level is the Classic one.</summary>
    public static bool IsClassicGame => LoadedLevel is InfiniteModeLevelData;

    /// <summary>A continued game whose dock has no fitting figure goes straight into the no-moves flow.</summary>
    private static void CheckContinuedDock() => Play.Controller?.dockBehavior?.CheckElementsState();

    /// <summary>Keeps a Classic game in progress for the next start (after a placement, after a revive).</summary>
    private static void KeepClassicGame()
    {
        if (IsClassicGame && LevelRepresentation is { } board) ClassicGameKeeper.Write(board, Play.Controller?.dockBehavior);
    }

    /// <summary>Stops what the loaded level still runs (its animation, a pending completion); the cells go with the scene.</summary>
    public static void UnloadLevel()
    {
        var play = Play;
        if (!play.IsLevelLoaded) return;
        GameRecorder.End(ReplayOutcome.Interrupted);
        play.IsLevelLoaded = false;
        play.Controller?.StopLevelRoutines();
    }

    public static void SetWinCondition(IWinCondition? winCondition) => Play.WinCondition = winCondition;

    /// <summary>A figure was picked from the dock: the pick sound, and a running no-moves countdown waits.</summary>
    public static void OnElementPicked()
    {
        AudioController.PlaySound(AudioController.AudioClips?.figurePick);
        Play.FailCountdown?.Pause();
    }

    /// <summary>The dragged figure was let go: a waiting no-moves countdown starts its full second again.</summary>
    public static void OnElementDrop() => Play.FailCountdown?.Reset().Resume();

    /// <summary>
    /// After a placement, once the drag has ended: the dock's part of the outcome (the new set when the dock emptied,
    /// then the no-moves check), then the figure's block points (which may reach the target), and the kept game. A figure
    /// placed without going through <see cref="PlaceElement"/> gets the same steps from the dock's own state.
    /// </summary>
    public static void OnElementPlaced(LevelFigure levelFigure)
    {
        ArgumentNullException.ThrowIfNull(levelFigure);
        var play = Play;
        var dock = play.Controller?.dockBehavior;
        var outcome = play.Pending;
        play.Pending = null;
        if (outcome == null || !ReferenceEquals(outcome.Figure, levelFigure))
        {
            dock?.CheckElementsState();
            Score.Add(levelFigure.activePoints * Round.Score.PointsPerBlock);
            KeepClassicGame();
            return;
        }
        if (dock != null)
        {
            if (outcome.Refill != null) dock.ShowDeal(outcome.Refill);
            if (outcome.NoMoveLeft) OnNoAvailableMoves();
        }
        Score.Add(outcome.ScoreChange);
        KeepClassicGame();
    }

    /// <summary>No dock figure fits: once until answered, and only while the game is active, the fail sound and the one-second countdown to the revive offer.</summary>
    public static void OnNoAvailableMoves()
    {
        var play = Play;
        if (Round.Revive.NoMoreMoves || !play.IsGameActive) return;
        Round.OfferRevive();
        play.Controller?.floatingFigureBehavior?.Disable();
        AudioController.PlaySound(AudioController.AudioClips?.levelFail);
        UIGame.Current?.ShowNoSpaceLabel();
        play.KillFailCountdown();
        play.FailCountdown = Tween.DelayedCall(NO_MOVES_DELAY, OnNoMovesCountdownEnded);
    }

    private static void OnNoMovesCountdownEnded()
    {
        var play = Play;
        play.FailCountdown = null;
        UIGame.Current?.HideNoSpaceLabel();
        // A completion in the same second (the placement that ran out of moves also reached the target) wins.
        if (!play.IsGameActive) return;
        play.IsGameActive = false;
        var revive = GamePage<UIRevivePopup>();
        if (revive == null)
        {
            Log.Error("[UIController]: The revive popup is missing; the game is failed.");
            OnReviveCompleted(false);
            return;
        }
        revive.Show(REVIVE_DURATION, OnReviveCompleted);
    }

    /// <summary>The revive offer's answer: a revive deals a fresh set that fits where it can; anything else fails the game.</summary>
    public static void OnReviveCompleted(bool completed)
    {
        GameRecorder.OnReviveAnswered(completed, timedOut: !completed && GamePage<UIRevivePopup>()?.TimedOut == true);
        var round = Round;
        if (round.AnswerRevive(completed) == RoundEnding.Lost)
        {
            OnGameFailed();
            return;
        }
        Play.IsGameActive = true;
        var dock = Play.Controller?.dockBehavior;
        if (dock != null && round.Dealer != null)
        {
            dock.ShowDeal(round.DealRevive());
            dock.CheckElementsState();
        }
        KeepClassicGame();
        AudioController.PlaySound(AudioController.AudioClips?.levelRevive);
    }

    /// <summary>The game is lost: the lose animation when the database has one, then the result page.</summary>
    public static void OnGameFailed()
    {
        Play.IsGameActive = false;
        GameRecorder.End(ReplayOutcome.Failed);
        if (IsClassicGame) ClassicGameKeeper.Clear();
        else if (LoadedLevel is AdventureModeLevelData) TrackLevel(LEVEL_FAILED_EVENT);
        var animation = Round.Database?.failAnimation;
        var instance = Play.Controller;
        if (animation != null && instance != null && LevelRepresentation != null)
        {
            instance.PlayAnimation(animation, start: false, ShowCompleteUI);
            return;
        }
        ShowCompleteUI();
    }

    /// <summary>The result page of a lost game: a score page in Classic, the level-failed page (spending the held life) in Adventure.</summary>
    public static void ShowCompleteUI()
    {
        AudioController.PlaySound(AudioController.AudioClips?.levelComplete);
        if (LoadedLevel is AdventureModeLevelData)
        {
            LivesSystem.UnlockLife(decrease: true);
            GamePage<UIGameOver>()?.Show();
            return;
        }
        if (Score.IsHighscoreReached) GamePage<UIHighscoreGameOver>()?.Show();
        else GamePage<UIScoreGameOver>()?.Show();
    }

    static partial void OnCheckWinCondition()
    {
        var play = Play;
        if (play.IsGameActive && play.WinCondition != null && play.WinCondition.IsWinConditionMet()) CompleteGame(COMPLETE_DELAY);
    }

    /// <summary>
    /// The adventure target is reached: play stops, the dock dims, the next level unlocks (saved, and marked for the
    /// cloud), and after the delay the held life is given back and the level-complete page opens. A classic game has
    /// no target and no level to unlock: completing it ends it as a finished classic game instead.
    /// </summary>
    public static void CompleteGame(float delay)
    {
        if (!IsGameActive) return;
        if (IsClassicGame)
        {
            FinishClassicGame(delay);
            return;
        }
        var play = Play;
        play.IsGameActive = false;
        GameRecorder.End(ReplayOutcome.Completed);
        TrackLevel(LEVEL_COMPLETED_EVENT);
        var instance = play.Controller;
        instance?.floatingFigureBehavior?.Disable();
        instance?.dockBehavior?.Disable();
        var reached = ActiveSession.Current.LevelIndex + 1;
        var levelSave = play.LevelSave;
        if (levelSave != null && levelSave.MaxReachedLevelIndex < reached)
        {
            levelSave.MaxReachedLevelIndex = reached;
            SaveController.MarkAsSaveIsRequired();
            SaveController.Save(useThreads: true);
            HostCloudMarks.Business(LEVEL_COMPLETE_REASON);
        }
        var completion = Tween.DelayedCall(delay, OnCompleteDelayEnded);
        if (instance != null) instance.delayTweenCase = completion;
    }

    /// <summary>
    /// Ends a classic game at once as finished (the developer panel's Complete): play stops, the dock dims, the kept game
    /// is dropped, and after the delay its score page opens with its reward. The adventure progress and the lives are
    /// left alone. The moves alone did not end it, so its record stays one of a game still running.
    /// </summary>
    private static void FinishClassicGame(float delay)
    {
        var play = Play;
        play.IsGameActive = false;
        GameRecorder.End(ReplayOutcome.Interrupted);
        ClassicGameKeeper.Clear();
        var instance = play.Controller;
        instance?.floatingFigureBehavior?.Disable();
        instance?.dockBehavior?.Disable();
        var finish = Tween.DelayedCall(delay, static () =>
        {
            if (Play.Controller is { } controller) controller.delayTweenCase = null;
            ShowCompleteUI();
        });
        if (instance != null) instance.delayTweenCase = finish;
    }

    private static void OnCompleteDelayEnded()
    {
        if (Play.Controller is { } controller) controller.delayTweenCase = null;
        AudioController.PlaySound(AudioController.AudioClips?.levelComplete);
        LivesSystem.UnlockLife(decrease: false);
        GamePage<UIComplete>()?.Show();
    }

    private static void TrackLevel(string name) => HostDiagnostics.Track(name, HostFields.Of("level", ActiveSession.Current.LevelIndex + 1));

    private static void ShowTargetPopup(AdventureModeLevelData levelData) => GamePage<UITargetRequirementsPopup>()?.Show(levelData);

    /// <summary>A page of the game scene's page controller, or null when the scene has none (a page-less test scene).</summary>
    private static T? GamePage<T>() where T : UIPage => UIController.Instance != null && UIController.HasPage<T>() ? UIController.GetPage<T>() : null;

    private void PlayAnimation(LevelAnimation animation, bool start, SimpleCallback onCompleted)
    {
        var board = LevelRepresentation;
        if (board == null) return;
        var play = Play;
        play.IsAnimationPlaying = true;
        currentAnimation = animation;
        void Completed()
        {
            play.IsAnimationPlaying = false;
            onCompleted();
        }
        var routine = start ? animation.PlayStartAnimation(board, Completed) : animation.PlayLoseAnimation(board, Completed);
        StopRoutine(animationRoutine);
        animationRoutine = StartRoutine(routine);
    }

    private void StopLevelRoutines()
    {
        StopRoutine(animationRoutine);
        animationRoutine = null;
        // A stopped animation never calls back, so its flag would otherwise keep the dock locked.
        if (GameSession.Current.Find<LevelPlay>() is { } play) play.IsAnimationPlaying = false;
        currentAnimation?.Clear();
        delayTweenCase?.Kill();
        delayTweenCase = null;
    }

    /// <summary>The window goes to the background: the game so far is kept, as a close may follow.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsCurrent) GameRecorder.KeepInProgress();
    }

    protected override void OnApplicationQuit()
    {
        if (IsCurrent) GameRecorder.End(ReplayOutcome.Interrupted);
    }

    protected override void OnDestroy()
    {
        var current = IsCurrent;
        if (current) GameRecorder.End(ReplayOutcome.Interrupted);
        StopLevelRoutines();
        currentAnimation = null;
        if (current) Play.KillFailCountdown();
    }

    /// <summary>Whether this is the session's play controller (a destroyed scene's must not end the session's game; a finished session has none).</summary>
    private bool IsCurrent => GameSession.Current.Find<LevelPlay>()?.Controller == this;
}
