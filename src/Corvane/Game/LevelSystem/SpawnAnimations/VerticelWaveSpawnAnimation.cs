using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.SpawnAnimations;

/// <summary>The wave board animation that rises row by row from the bottom.</summary>
public sealed class VerticelWaveSpawnAnimation : WaveSpawnAnimation
{
    public override float GetWaveDistance(Vector2Int position) => position.Y;
}
