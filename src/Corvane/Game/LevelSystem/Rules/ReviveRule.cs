namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// The revive's rule: when no figure of the dock fits, the offer comes once and stays open until it is answered; a
/// revive deals a fresh set and play goes on, a refusal loses the game.
/// </summary>
public sealed class ReviveRule
{
    /// <summary>The no-moves event has come and has not been answered by a revive.</summary>
    public bool NoMoreMoves { get; private set; }

    /// <summary>Opens the offer; false when one is already open.</summary>
    public bool Offer()
    {
        if (NoMoreMoves) return false;
        NoMoreMoves = true;
        return true;
    }

    /// <summary>The offer was answered: a revive closes it; a refusal ends the game.</summary>
    public RoundEnding Answer(bool revived)
    {
        if (!revived) return RoundEnding.Lost;
        NoMoreMoves = false;
        return RoundEnding.None;
    }

    /// <summary>A new game starts with no offer open.</summary>
    public void Reset() => NoMoreMoves = false;
}
