using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using NuvaroSDK.Host;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// The score of the game being played and the best score ever reached (in its save object, when there is one). Block
/// points count in every mode; line points only while <see cref="IsActive"/> (not in collection levels).
/// </summary>
public sealed class RoundScore
{
    private static readonly ScoreData defaults = new();
    private Score.Save? save;

    /// <summary>Raised on every change of <see cref="Value"/> with the difference just added.</summary>
    public event Action<int>? ValueChanged;

    public bool IsActive { get; private set; }

    public int Value { get; private set; }

    public ScoreData? Data { get; private set; }

    public int HighScore => save?.HighScore ?? 0;

    public bool IsHighscoreReached => save?.IsHighScoreReached ?? false;

    public int PointsPerBlock => (Data ?? defaults).scorePerBlock;

    public int PointsPerLine => (Data ?? defaults).scorePerLine;

    /// <summary>Starts a game's score: the tuning, the save object holding the high score (none in a bare round), zero, active.</summary>
    public void Init(ScoreData data, Score.Save? highScoreSave)
    {
        Data = data;
        save = highScoreSave;
        Value = 0;
        IsActive = true;
    }

    public void SetState(bool state) => IsActive = state;

    /// <summary>Continues a kept game's score; its high score was recorded when it was reached, so only the listeners hear of it.</summary>
    public void Continue(int value)
    {
        var difference = value - Value;
        Value = value;
        ValueChanged?.Invoke(difference);
    }

    /// <summary>Adds to the score. Beating the high score (strictly) records it, flags it for the game-over screen, asks for a save and a cloud upload.</summary>
    public void Add(int difference)
    {
        Value += difference;
        if (save != null && save.HighScore < Value)
        {
            save.HighScore = Value;
            save.IsHighScoreReached = true;
            SaveController.MarkAsSaveIsRequired();
            HostCloudMarks.Business(Score.HIGH_SCORE_REASON);
        }
        ValueChanged?.Invoke(difference);
    }

    /// <summary>The game-over screen has shown the new high score.</summary>
    public void OnHighscoreShown()
    {
        if (save == null) return;
        save.IsHighScoreReached = false;
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>Forgets the game's score and its listeners, keeping the tuning.</summary>
    public void Unload()
    {
        ValueChanged = null;
        Value = 0;
        save = null;
    }

    /// <summary>Forgets everything, as a fresh process starts.</summary>
    public void Forget()
    {
        Unload();
        Data = null;
        IsActive = false;
    }
}
