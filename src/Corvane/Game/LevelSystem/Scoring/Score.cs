using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Modules.Save;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// The current game's score and the persistent high score: fronts over the session round's <see cref="RoundScore"/>.
/// Block points are added after every placement in every mode; line points only while <see cref="IsActive"/> (not in
/// collection levels). A change is followed by the play controller's win check.
/// </summary>
public static class Score
{
    public const string SAVE_NAME = "score";
    public const string HIGH_SCORE_REASON = "high_score";

    private static RoundScore Current => LevelController.Round.Score;

    /// <summary>Raised on every change of <see cref="Value"/> with the difference just added.</summary>
    public static event Action<int>? ValueChanged
    {
        add => Current.ValueChanged += value;
        remove => Current.ValueChanged -= value;
    }

    public static bool IsActive => Current.IsActive;

    public static int Value => Current.Value;

    public static ScoreData? Data => Current.Data;

    public static int HighScore => Current.HighScore;

    public static bool IsHighscoreReached => Current.IsHighscoreReached;

    /// <summary>Starts a game's score: the tuning, the "score" save object, zero, active.</summary>
    public static void Init(ScoreData scoreData) => Current.Init(scoreData, SaveController.GetSaveObject<Save>(SAVE_NAME));

    public static void SetState(bool state) => Current.SetState(state);

    /// <summary>Continues a kept game's score; its high score was recorded when it was reached, so only the listeners hear of it.</summary>
    public static void Continue(int value) => Current.Continue(value);

    /// <summary>
    /// Adds to the score. Beating the high score (strictly) records it, flags it for the game-over screen, asks for a
    /// save and a cloud upload; the listeners hear the change before the win condition is checked.
    /// </summary>
    public static void Add(int difference)
    {
        Current.Add(difference);
        LevelController.CheckWinCondition();
    }

    /// <summary>The game-over screen has shown the new high score.</summary>
    public static void OnHighscorePopupDisaplyed() => Current.OnHighscoreShown();

    public static void ResetForColdStart() => Current.Forget();

    public static void UnloadStatic() => Current.Unload();

    /// <summary>The "score" save object: the best score ever reached and whether a game has just raised it.</summary>
    public sealed class Save : ISaveObject
    {
        public int HighScore;

        public bool IsHighScoreReached;

        public void Flush() { }
    }
}
