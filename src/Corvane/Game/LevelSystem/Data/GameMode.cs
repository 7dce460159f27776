namespace Corvane;

/// <summary>The two ways to play: the endless classic board and the numbered adventure levels.</summary>
public enum GameMode
{
    Classic = 0,
    Adventure = 1,
}
