using Corvane.Modules.Session;
using Ludix.Diagnostics;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>The root of the game's content: the adventure map, the level database and the score tuning.</summary>
public sealed class GameData
{
    public const string MISSING_MESSAGE = "GameData is null. Please add the Game Settings component to the Project Init Settings and link Game Data scriptable object.";

    public MapData mapData = new();

    public LevelDatabase levelDatabase = new();

    public ScoreData scoreData = new();

    /// <summary>The session's content, set by <see cref="Init"/> at start-up.</summary>
    public static GameData? Data => GameSession.Current.Get<LevelContent>().GameData;

    public static void Init(GameData data) => GameSession.Current.Get<LevelContent>().GameData = data;

    /// <summary>True when the content is there; otherwise logs the set-up error the scene controllers report.</summary>
    public static bool CheckData()
    {
        if (Data != null) return true;
        Log.Error(MISSING_MESSAGE);
        return false;
    }

    /// <summary>Forgets the content (tests and the cold restart).</summary>
    public static void Reset()
    {
        if (GameSession.FindCurrent<LevelContent>() is { } content) content.GameData = null;
    }
}
