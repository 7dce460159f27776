namespace Corvane.Game.LevelSystem.Data;

/// <summary>From <see cref="targetScore"/> on, the chance that a dealt figure is a perfect fit.</summary>
public sealed class DockSpawnSettings
{
    public int targetScore;

    public float perfectPlacementChance;

    public DockSpawnSettings() { }

    public DockSpawnSettings(int targetScore, float perfectPlacementChance)
    {
        this.targetScore = targetScore;
        this.perfectPlacementChance = perfectPlacementChance;
    }
}
