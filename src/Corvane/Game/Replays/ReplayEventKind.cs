namespace Corvane.Game.Replays;

/// <summary>
/// What a recorded step of a game was: a figure placed from the dock, an answer to the revive offer, or the store
/// opened from the revive offer (Revive without the coins) and closed again.
/// </summary>
public enum ReplayEventKind
{
    Place,
    Revive,
    StoreOpened,
    StoreClosed,
}
