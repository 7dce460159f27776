using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.SpawnAnimations;

/// <summary>The wave board animation that spreads in circles from the bottom-left cell.</summary>
public sealed class DiagonalWaveSpawnAnimation : WaveSpawnAnimation
{
    public override float GetWaveDistance(Vector2Int position) => MathF.Sqrt(position.X * position.X + position.Y * position.Y);
}
