namespace Corvane.Game.LevelMap;

/// <summary>The listeners of this run that are told which adventure level button was tapped.</summary>
public sealed class LevelButtonTaps
{
    public event Action<int>? Tapped;

    public void Raise(int levelId) => Tapped?.Invoke(levelId);
}
