using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Timing;

namespace Corvane.Game.Replays;

/// <summary>
/// Records every game as it is played: the play controller tells it when a level begins loading (the random source's
/// state and the coins, lives and progress are noted, or a replay's random state put back), when the board is ready
/// (the start, with the board's skin), each pick and placement, the revive offer with its answer and the store opened
/// from it and closed again, and the end. A finished or interrupted game is kept in the <see cref="ReplayStore"/>. Without a content version
/// (the content folder could not be hashed) nothing is recorded.
/// </summary>
public static class GameRecorder
{
    private static GameRecording State => GameSession.Current.Get<GameRecording>();

    /// <summary>The game being recorded, or null between games.</summary>
    public static GameRecord? Current => State.Current;

    /// <summary>The last game that ended (lost, won or interrupted) in this session.</summary>
    public static GameRecord? LastEnded => State.LastEnded;

    /// <summary>Game seconds since the current game's board was ready.</summary>
    public static float Elapsed => Since(State);

    /// <summary>The next level load plays this record again: the random source is put back where the record's began.</summary>
    public static void ReplayNextLoad(GameRecord record) => State.PendingReplay = record ?? throw new ArgumentNullException(nameof(record));

    /// <summary>A level begins loading (before any of its random draws); a game still recorded was left.</summary>
    public static void OnLevelLoading()
    {
        var state = State;
        if (state.Current != null) End(ReplayOutcome.Interrupted);
        if (state.PendingReplay is { } replay)
        {
            RandomSource.Restore(replay.RandomState, replay.Seed);
            state.PendingReplay = null;
        }
        state.LoadingSeed = RandomSource.CurrentSeed;
        state.LoadingState = RandomSource.State;
        state.LoadingStartState = GameStartState.Capture();
    }

    /// <summary>The board and dock are ready: a new record starts from their state.</summary>
    public static void OnLevelLoaded(bool continued)
    {
        var state = State;
        state.PickedSlot = -1;
        var version = GameContent.Current?.Version;
        var board = LevelController.LevelRepresentation;
        if (string.IsNullOrEmpty(version) || board == null) return;
        var session = ActiveSession.Current;
        var startState = state.LoadingStartState;
        startState.skin = board.LevelSkinData.ID;
        state.Current = new GameRecord
        {
            ContentVersion = version,
            Mode = session.GameMode,
            LevelIndex = session.GameMode == LevelSystem.Data.GameMode.Adventure ? session.LevelIndex : 0,
            Seed = state.LoadingSeed,
            RandomState = state.LoadingState,
            Continued = continued,
            StartState = startState,
            Start = Capture(board, LevelController.Instance?.dockBehavior),
            StartedAtUtc = DateTime.UtcNow,
        };
        state.StartTime = Time.GameTime;
    }

    /// <summary>A dock slot's figure was lifted.</summary>
    public static void OnSlotPicked(int slot) => State.PickedSlot = slot;

    /// <summary>The lifted figure was placed with its cell (0, 0) on the cell.</summary>
    public static void OnPlaced(Vector2Int cell)
    {
        var state = State;
        var current = state.Current;
        if (current == null) return;
        if (state.PickedSlot < 0)
        {
            Log.Warning("[Replay]: a figure was placed without a pick from the dock; this game cannot be replayed.");
            state.Current = null;
            return;
        }
        current.Events.Add(ReplayEvent.Place(Since(state), state.PickedSlot, cell.X, cell.Y));
        state.PickedSlot = -1;
    }

    /// <summary>The revive offer came up (no figure fits, and its one second has passed).</summary>
    public static void OnReviveOffered() => Record(static time => ReplayEvent.ReviveOffered(time));

    /// <summary>The revive offer was answered; <paramref name="timedOut"/> when its timer ran out before the player answered.</summary>
    public static void OnReviveAnswered(bool accepted, bool timedOut = false)
    {
        var state = State;
        state.Current?.Events.Add(ReplayEvent.Revive(Since(state), accepted, timedOut));
    }

    /// <summary>Revive without the coins opened the store over the offer.</summary>
    public static void OnStoreOpened() => Record(static time => ReplayEvent.StoreOpened(time));

    /// <summary>The store opened from the revive offer closed; the coins are what the player has now (bought there or not).</summary>
    public static void OnStoreClosed(int coins)
    {
        var state = State;
        state.Current?.Events.Add(ReplayEvent.StoreClosed(Since(state), coins));
    }

    /// <summary>The game ended (lost or won) or was left; its record is kept.</summary>
    public static void End(ReplayOutcome outcome)
    {
        var state = State;
        var record = state.Current;
        if (record == null) return;
        Finish(record, outcome);
        state.Current = null;
        state.LastEnded = record;
        var path = ReplayStore.Keep(record);
        if (path != null) Log.Info($"[Replay]: game kept in '{path}' ({outcome.ToString().ToLowerInvariant()}, {record.Events.Count} steps, score {record.End.score}).");
    }

    /// <summary>Keeps the game so far without ending it (the window goes to the background).</summary>
    public static void KeepInProgress()
    {
        if (State.Current == null) return;
        ReplayStore.Keep(CopyOfCurrent()!);
    }

    /// <summary>A copy of the game so far, ended here as interrupted; null between games.</summary>
    public static GameRecord? CopyOfCurrent()
    {
        var record = State.Current;
        if (record == null) return null;
        var copy = record.CopyStart();
        copy.StartedAtUtc = record.StartedAtUtc;
        copy.Events.AddRange(record.Events);
        Finish(copy, ReplayOutcome.Interrupted);
        return copy;
    }

    /// <summary>The board, dock, score and combo as they are now.</summary>
    public static BoardSnapshot Capture(LevelRepresentation board, LevelDockBehavior? dock)
    {
        var save = new ClassicGameSave();
        ClassicGameKeeper.Capture(save, board, dock);
        return BoardSnapshot.From(save);
    }

    private static void Finish(GameRecord record, ReplayOutcome outcome)
    {
        record.Outcome = outcome;
        record.EndTime = Math.Max(Elapsed, record.Events.Count > 0 ? record.Events[^1].Time : 0f);
        var board = LevelController.LevelRepresentation;
        record.End = board != null && board.Width == record.Start.width && board.Height == record.Start.height
            ? Capture(board, LevelController.Instance?.dockBehavior)
            : record.Start;
        // The score on screen, which a continued game's capture also reads.
        record.End.score = Score.Value;
    }

    /// <summary>Forgets every game.</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<GameRecording>();

    private static float Since(GameRecording state) => state.Current == null ? 0f : Time.GameTime - state.StartTime;

    private static void Record(Func<float, ReplayEvent> step)
    {
        var state = State;
        state.Current?.Events.Add(step(Since(state)));
    }
}
