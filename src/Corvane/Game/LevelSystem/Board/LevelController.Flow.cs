using Corvane.Callbacks;
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.LevelResize;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Lives;
using Corvane.Game.Replays;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Ludix.Diagnostics;
using Ludix.Rendering;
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

    public const string MISSING_DATABASE_MESSAGE = "Level database is not set. Please check the Game Data scriptable object.";
    public const string MISSING_CLASSIC_MESSAGE = "Can't load classic level data. Please check the level database.";
    public const string MISSING_LEVEL_MESSAGE = "Can't load level with {0} index. Please check the level database.";
    public const string UNKNOWN_REQUIREMENT_MESSAGE = "Unknown requirement type.";

    private static LevelSave? levelSave;
    private static TweenCase? levelFailTweenCase;
    private static bool noMoreMoves;

    /// <summary>The board area the level is fitted into.</summary>
    public LevelAreaBehavior? areaBehavior;

    public LevelDockBehavior? dockBehavior;

    public FloatingFigureBehavior? floatingFigureBehavior;

    public LevelElementTemplate? levelElementTemplate;

    public PreviewParticleBehavior? previewParticle;

    private LevelAnimation? currentAnimation;
    private Routine? animationRoutine;
    private TweenCase? delayTweenCase;

    public static bool IsLevelLoaded { get; private set; }

    /// <summary>The player may act; false after completion, failure, and while the revive offer is open.</summary>
    public static bool IsGameActive { get; private set; }

    /// <summary>A board animation runs; the dock ignores presses meanwhile.</summary>
    public static bool IsAnimationPlaying { get; private set; }

    /// <summary>The no-moves event has fired and has not been answered by a revive.</summary>
    public static bool NoMoreMoves => noMoreMoves;

    /// <summary>The adventure target; null in Classic.</summary>
    public static IWinCondition? WinCondition { get; private set; }

    public static LevelSave? LevelSave => levelSave;

    /// <summary>The one-second countdown after the no-moves event, while it runs.</summary>
    public static TweenCase? LevelFailTweenCase => levelFailTweenCase;

    /// <summary>The loaded level: the classic level or an adventure level.</summary>
    public static LevelData? LoadedLevel => IsLevelLoaded ? LevelRepresentation?.LevelData : null;

    /// <summary>Sets the controller up for a game scene (before any level is loaded).</summary>
    public void Init(LevelDatabase? database)
    {
        levelController = this;
        if (database == null)
        {
            Log.Error(MISSING_DATABASE_MESSAGE);
            return;
        }
        SetUpBoard(database, LevelSkinSelection.GetSelectedSkin(), this);
        levelSave = SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME);
        previewParticle?.Init();
        dockBehavior?.Init();
        floatingFigureBehavior?.Init();
        WinCondition = null;
        KillFailCountdown();
        IsAnimationPlaying = false;
        IsLevelLoaded = false;
        IsGameActive = true;
        noMoreMoves = false;
    }

    /// <summary>Moves the dock to the layout's dock position; nothing without a layout. The board area keeps its own place.</summary>
    public static void ApplyScreenSize(ScreenSize? screenSize)
    {
        var dock = levelController?.dockBehavior;
        if (screenSize != null && dock is { IsDestroyed: false }) dock.Transform.Position = screenSize.dockPosition;
    }

    public static void LoadClassicMode()
    {
        var level = levelDatabase?.infiniteLevelData;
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
        if (levelDatabase is { AmountOfLevels: > 0 } database) data = database.GetLevel(level);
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
        var instance = levelController ?? throw new InvalidOperationException("The play controller has not been set up: call Init first.");
        if (IsLevelLoaded) UnloadLevel();
        GameRecorder.OnLevelLoading();
        SetAllowedSpriteTypes(levelData);

        var skin = levelSkinData ?? LevelSkinSelection.GetSelectedSkin();
        var board = new LevelRepresentation(levelData, skin);
        board.SpawnLevelElements(instance.levelElementTemplate ?? new LevelElementTemplate(GameContent.Current?.Art.EmptyCell));
        var area = instance.areaBehavior ?? throw new InvalidOperationException("The play controller has no board area.");
        area.RecalculateSize(levelData.size);
        instance.floatingFigureBehavior?.SetSize(area.ElementSize.X);
        board.PlaceOnLevelArea(area);
        LevelRepresentation = board;

        var game = UIGame.Current;
        var continued = false;
        if (levelData is AdventureModeLevelData adventure)
        {
            switch (adventure.requirementType)
            {
                case LevelRequirementType.Collectables:
                    Score.SetState(false);
                    Collectables.SetBlocksPercent(adventure.collectableBlocksPercent, adventure.collectableSpawnChance);
                    Collectables.SetTargetCollectables(adventure.requirementCollectables);
                    game?.ActivateAdventureCollectableModeUI(adventure.requirementCollectables);
                    ShowTargetPopup(adventure);
                    break;
                case LevelRequirementType.Score:
                    Score.SetState(true);
                    game?.ActivateAdventureScoreModeUI(adventure.requirementScore);
                    ShowTargetPopup(adventure);
                    break;
                default:
                    Log.Error(UNKNOWN_REQUIREMENT_MESSAGE);
                    break;
            }
            board.PlacePreloadElements(adventure.preloadLevelData);
        }
        else
        {
            WinCondition = null;
            game?.ActivateClassicModeUI();
            // A Classic game left in progress (the window closed, a crash) goes on where it was.
            continued = ClassicGameKeeper.TryRestore(board, instance.dockBehavior);
            var animation = levelData.customSpawnAnimation ?? levelDatabase?.defaultSpawnAnimation;
            if (animation != null) instance.PlayAnimation(animation, start: true, continued ? CheckContinuedDock : static () => { });
        }

        figuresHandler!.OnLevelLoaded(ActiveSession.Current.LevelIndex, board);
        var dock = instance.dockBehavior;
        if (dock != null && !continued) dock.SpawnFigures(figuresHandler.GetRandomFigures(dock.elementsAmount));
        IsLevelLoaded = true;
        GameRecorder.OnLevelLoaded(continued);
        if (continued && !IsAnimationPlaying) CheckContinuedDock();
    }

    /// <summary>Whether the loaded level is the Classic one.</summary>
    public static bool IsClassicGame => LoadedLevel is InfiniteModeLevelData;

    /// <summary>A continued game whose dock has no fitting figure goes straight into the no-moves flow.</summary>
    private static void CheckContinuedDock() => levelController?.dockBehavior?.CheckElementsState();

    /// <summary>Keeps a Classic game in progress for the next start (after a placement, after a revive).</summary>
    private static void KeepClassicGame()
    {
        if (IsClassicGame && LevelRepresentation is { } board) ClassicGameKeeper.Write(board, levelController?.dockBehavior);
    }

    /// <summary>Stops what the loaded level still runs (its animation, a pending completion); the cells go with the scene.</summary>
    public static void UnloadLevel()
    {
        if (!IsLevelLoaded) return;
        GameRecorder.End(ReplayOutcome.Interrupted);
        IsLevelLoaded = false;
        levelController?.StopLevelRoutines();
    }

    public static void SetWinCondition(IWinCondition? winCondition) => WinCondition = winCondition;

    /// <summary>A figure was picked from the dock: the pick sound, and a running no-moves countdown waits.</summary>
    public static void OnElementPicked()
    {
        AudioController.PlaySound(AudioController.AudioClips?.figurePick);
        levelFailTweenCase?.Pause();
    }

    /// <summary>The dragged figure was let go: a waiting no-moves countdown starts its full second again.</summary>
    public static void OnElementDrop() => levelFailTweenCase?.Reset().Resume();

    /// <summary>After a placement: the no-moves check over the dock, then the figure's block points.</summary>
    public static void OnElementPlaced(LevelFigure levelFigure)
    {
        ArgumentNullException.ThrowIfNull(levelFigure);
        levelController?.dockBehavior?.CheckElementsState();
        var perBlock = Score.Data?.scorePerBlock ?? new ScoreData().scorePerBlock;
        Score.Add(levelFigure.activePoints * perBlock);
        KeepClassicGame();
    }

    /// <summary>No dock figure fits: once until answered, and only while the game is active, the fail sound and the one-second countdown to the revive offer.</summary>
    public static void OnNoAvailableMoves()
    {
        if (noMoreMoves || !IsGameActive) return;
        noMoreMoves = true;
        levelController?.floatingFigureBehavior?.Disable();
        AudioController.PlaySound(AudioController.AudioClips?.levelFail);
        UIGame.Current?.ShowNoSpaceLabel();
        KillFailCountdown();
        levelFailTweenCase = Tween.DelayedCall(NO_MOVES_DELAY, OnNoMovesCountdownEnded);
    }

    private static void OnNoMovesCountdownEnded()
    {
        levelFailTweenCase = null;
        UIGame.Current?.HideNoSpaceLabel();
        // A completion in the same second (the placement that ran out of moves also reached the target) wins.
        if (!IsGameActive) return;
        IsGameActive = false;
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
        if (!completed)
        {
            OnGameFailed();
            return;
        }
        IsGameActive = true;
        noMoreMoves = false;
        var dock = levelController?.dockBehavior;
        if (dock != null && figuresHandler != null)
        {
            dock.SpawnFigures(figuresHandler.GetPerfectFigures(dock.elementsAmount));
            dock.CheckElementsState();
        }
        KeepClassicGame();
        AudioController.PlaySound(AudioController.AudioClips?.levelRevive);
    }

    /// <summary>The game is lost: the lose animation when the database has one, then the result page.</summary>
    public static void OnGameFailed()
    {
        IsGameActive = false;
        GameRecorder.End(ReplayOutcome.Failed);
        if (IsClassicGame) ClassicGameKeeper.Clear();
        var animation = levelDatabase?.failAnimation;
        var instance = levelController;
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
        if (IsGameActive && WinCondition != null && WinCondition.IsWinConditionMet()) CompleteGame(COMPLETE_DELAY);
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
        IsGameActive = false;
        GameRecorder.End(ReplayOutcome.Completed);
        var instance = levelController;
        instance?.floatingFigureBehavior?.Disable();
        instance?.dockBehavior?.Disable();
        var reached = ActiveSession.Current.LevelIndex + 1;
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
        IsGameActive = false;
        GameRecorder.End(ReplayOutcome.Interrupted);
        ClassicGameKeeper.Clear();
        var instance = levelController;
        instance?.floatingFigureBehavior?.Disable();
        instance?.dockBehavior?.Disable();
        var finish = Tween.DelayedCall(delay, static () =>
        {
            if (levelController != null) levelController.delayTweenCase = null;
            ShowCompleteUI();
        });
        if (instance != null) instance.delayTweenCase = finish;
    }

    private static void OnCompleteDelayEnded()
    {
        if (levelController != null) levelController.delayTweenCase = null;
        AudioController.PlaySound(AudioController.AudioClips?.levelComplete);
        LivesSystem.UnlockLife(decrease: false);
        GamePage<UIComplete>()?.Show();
    }

    private static void ShowTargetPopup(AdventureModeLevelData levelData) => GamePage<UITargetRequirementsPopup>()?.Show(levelData);

    /// <summary>A page of the game scene's page controller, or null when the scene has none (a page-less test scene).</summary>
    private static T? GamePage<T>() where T : UIPage => UIController.Instance != null && UIController.HasPage<T>() ? UIController.GetPage<T>() : null;

    private void PlayAnimation(LevelAnimation animation, bool start, SimpleCallback onCompleted)
    {
        var board = LevelRepresentation;
        if (board == null) return;
        IsAnimationPlaying = true;
        currentAnimation = animation;
        void Completed()
        {
            IsAnimationPlaying = false;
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
        IsAnimationPlaying = false;
        currentAnimation?.Clear();
        delayTweenCase?.Kill();
        delayTweenCase = null;
    }

    private static void KillFailCountdown()
    {
        levelFailTweenCase?.Kill();
        levelFailTweenCase = null;
    }

    /// <summary>The window goes to the background: the game so far is kept, as a close may follow.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && levelController == this) GameRecorder.KeepInProgress();
    }

    protected override void OnApplicationQuit()
    {
        if (levelController == this) GameRecorder.End(ReplayOutcome.Interrupted);
    }

    protected override void OnDestroy()
    {
        if (levelController == this) GameRecorder.End(ReplayOutcome.Interrupted);
        StopLevelRoutines();
        currentAnimation = null;
        if (levelController == this) KillFailCountdown();
    }

    static partial void OnUnloadStatic()
    {
        KillFailCountdown();
        levelSave = null;
        noMoreMoves = false;
        WinCondition = null;
        IsLevelLoaded = false;
        IsGameActive = false;
        IsAnimationPlaying = false;
        previewCount = 0;
        previewMeshes = Array.Empty<Mesh?>();
    }
}
