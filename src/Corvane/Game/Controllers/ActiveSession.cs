using Corvane.Game.LevelSystem.Data;
namespace Corvane.Game.Controllers;

/// <summary>
/// What the game scene plays: the mode and, in Adventure, the 0-based level index. One session is current for the
/// whole process; it survives scene loads (the menu sets it, the game scene reads it) but not a restart.
/// </summary>
public sealed class ActiveSession
{
    private static ActiveSession? current;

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
    public static ActiveSession Current => current ??= GameConsts.DEFAULT_SESSION_MODE;

    public static void SetSession(ActiveSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        current = session;
    }

    /// <summary>Forgets the session, as a new process would.</summary>
    public static void ResetForColdStart() => current = null;

    public override string ToString() => $"{GameMode} {LevelIndex}";
}
