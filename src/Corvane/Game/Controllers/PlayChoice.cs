namespace Corvane.Game.Controllers;

/// <summary>What the game scene of this run plays: the <see cref="ActiveSession"/> the menu chose, kept across scene loads.</summary>
public sealed class PlayChoice
{
    /// <summary>The chosen session; null until one is set.</summary>
    public ActiveSession? Session { get; set; }
}
