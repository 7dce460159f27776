namespace Corvane.Game.LevelSystem.Data;

/// <summary>The two ways to play: the endless classic board and the numbered adventure levels.</summary>
public enum GameMode
{
    Classic = 0,
    Adventure = 1,
}
