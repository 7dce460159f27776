namespace Corvane.Game.SkinStore;

/// <summary>What a board's row in the picker offers.</summary>
public enum SkinRowState
{
    /// <summary>The board the game draws now.</summary>
    InUse,

    /// <summary>Owned and ready to be chosen again.</summary>
    Owned,

    /// <summary>Not owned, and its offer can be taken (bought, or given away).</summary>
    ForSale,

    /// <summary>Not owned and not on offer.</summary>
    Locked,
}
