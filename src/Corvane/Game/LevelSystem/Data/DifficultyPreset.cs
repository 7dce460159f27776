namespace Corvane.Game.LevelSystem.Data;

/// <summary>Dealing help by score: entries of (score from which it applies, perfect-placement chance).</summary>
public sealed class DifficultyPreset
{
    public string name = string.Empty;

    public DockSpawnSettings[] dockSpawnSettings = Array.Empty<DockSpawnSettings>();
}
