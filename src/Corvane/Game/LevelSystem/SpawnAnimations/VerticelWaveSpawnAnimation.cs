using Ludix;

namespace Corvane;

/// <summary>The wave board animation that rises row by row from the bottom.</summary>
public sealed class VerticelWaveSpawnAnimation : WaveSpawnAnimation
{
    public override float GetWaveDistance(Vector2Int position) => position.Y;
}
