namespace Corvane.Game.Replays;

/// <summary>
/// What a recorded step of a game was: a figure placed from the dock, the revive offer coming up, an answer to it, or
/// the store opened from the revive offer (Revive without the coins) and closed again.
/// </summary>
public enum ReplayEventKind
{
    Place,
    ReviveOffered,
    Revive,
    StoreOpened,
    StoreClosed,
}
