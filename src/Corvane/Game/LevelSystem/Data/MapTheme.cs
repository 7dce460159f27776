namespace Corvane.Game.LevelSystem.Data;

/// <summary>The landscape a map chunk's background is painted as.</summary>
public enum MapTheme
{
    Meadow = 0,
    Desert = 1,
    Snow = 2,
}
