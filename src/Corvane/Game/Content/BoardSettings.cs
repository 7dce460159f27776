using System.Numerics;
using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.Content;

/// <summary>Where the board sits and how large it may grow, and the demo blocks of the board preview.</summary>
public sealed class BoardSettings
{
    /// <summary>World position of the board area's centre.</summary>
    public Vector2 position = new(0f, 1.4f);

    public Vector2 maxAreaSize = new(9.6f, 9.6f);

    public Vector2 borderOffset = new(0.14f, 0.14f);

    /// <summary>Blocks the board preview shows on the classic level.</summary>
    public PreloadLevelData[] previewBlocks = Array.Empty<PreloadLevelData>();
}
