namespace Corvane;

/// <summary>Marks the game assembly.</summary>
public static class GameAssembly
{
    public const string Name = "Corvane";
}
