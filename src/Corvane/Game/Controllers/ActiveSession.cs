using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Session;

namespace Corvane.Game.Controllers;

/// <summary>
/// What the game scene plays: the mode and, in Adventure, the 0-based level index. One session is current for the
/// whole run (the game session's <see cref="PlayChoice"/>); it survives scene loads (the menu sets it, the game scene
/// reads it) but not a restart.
/// </summary>
public sealed class ActiveSession
{
    public ActiveSession() : this(GameMode.Classic, 0) { }

    public ActiveSession(GameMode gameMode, int levelIndex)
    {
        GameMode = gameMode;
        LevelIndex = levelIndex;
    }

    public GameMode GameMode { get; }

    /// <summary>Level number − 1 in Adventure; 0 in Classic.</summary>
    public int LevelIndex { get; }

    /// <summary>The current session; the default classic session once none has been set.</summary>
    public static ActiveSession Current => Choice.Session ??= GameConsts.DEFAULT_SESSION_MODE;

    public static void SetSession(ActiveSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        Choice.Session = session;
    }

    /// <summary>Forgets the session, as a new process would.</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<PlayChoice>();

    private static PlayChoice Choice => GameSession.Current.Get<PlayChoice>();

    public override string ToString() => $"{GameMode} {LevelIndex}";
}
