using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Save;
using NuvaroSDK.Host;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// The current game's score and the persistent high score. Block points are added after every placement in every
/// mode; line points only while <see cref="IsActive"/> (not in collection levels).
/// </summary>
public static class Score
{
    public const string SAVE_NAME = "score";
    public const string HIGH_SCORE_REASON = "high_score";

    private static Save? save;

    /// <summary>Raised on every change of <see cref="Value"/> with the difference just added.</summary>
    public static event Action<int>? ValueChanged;

    public static bool IsActive { get; private set; }

    public static int Value { get; private set; }

    public static ScoreData? Data { get; private set; }

    public static int HighScore => save?.HighScore ?? 0;

    public static bool IsHighscoreReached => save?.IsHighScoreReached ?? false;

    /// <summary>Starts a game's score: the tuning, the "score" save object, zero, active.</summary>
    public static void Init(ScoreData scoreData)
    {
        Data = scoreData;
        save = SaveController.GetSaveObject<Save>(SAVE_NAME);
        Value = 0;
        IsActive = true;
    }

    public static void SetState(bool state) => IsActive = state;

    /// <summary>Continues a kept game's score; its high score was recorded when it was reached, so only the listeners hear of it.</summary>
    public static void Continue(int value)
    {
        var difference = value - Value;
        Value = value;
        ValueChanged?.Invoke(difference);
    }

    /// <summary>
    /// Adds to the score. Beating the high score (strictly) records it, flags it for the game-over screen, asks for a
    /// save and a cloud upload; the listeners hear the change before the win condition is checked.
    /// </summary>
    public static void Add(int difference)
    {
        Value += difference;
        if (save != null && save.HighScore < Value)
        {
            save.HighScore = Value;
            save.IsHighScoreReached = true;
            SaveController.MarkAsSaveIsRequired();
            HostCloudMarks.Business(HIGH_SCORE_REASON);
        }
        ValueChanged?.Invoke(difference);
        LevelController.CheckWinCondition();
    }

    /// <summary>The game-over screen has shown the new high score.</summary>
    public static void OnHighscorePopupDisaplyed()
    {
        if (save == null) return;
        save.IsHighScoreReached = false;
        SaveController.MarkAsSaveIsRequired();
    }

    public static void ResetForColdStart()
    {
        ValueChanged = null;
        Value = 0;
        save = null;
        Data = null;
        IsActive = false;
    }

    public static void UnloadStatic()
    {
        ValueChanged = null;
        Value = 0;
        save = null;
    }

    /// <summary>The "score" save object: the best score ever reached and whether a game has just raised it.</summary>
    public sealed class Save : ISaveObject
    {
        public int HighScore;

        public bool IsHighScoreReached;

        public void Flush() { }
    }
}
