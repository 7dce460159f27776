namespace Corvane.Game.Replays;

/// <summary>
/// One recorded step, at its game time in seconds since the board was ready: a placement (the dock slot, the board
/// cell of the figure's cell (0, 0)); the revive offer coming up (its time is the player's, since a figure lifted while
/// no move is left holds the offer back); a revive answer (accepted, declined, or declined by the offer's timer running
/// out); the store opened from the revive offer; or that store closed, with the coins the player then had (what was
/// bought there comes from outside the game, so a replay takes the balance as recorded).
/// </summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, float Time, int Slot = 0, int X = 0, int Y = 0, bool Accepted = false, bool TimedOut = false, int Coins = 0)
{
    public static ReplayEvent Place(float time, int slot, int x, int y) => new(ReplayEventKind.Place, time, slot, x, y);

    public static ReplayEvent ReviveOffered(float time) => new(ReplayEventKind.ReviveOffered, time);

    public static ReplayEvent Revive(float time, bool accepted, bool timedOut = false) => new(ReplayEventKind.Revive, time, Accepted: accepted, TimedOut: timedOut && !accepted);

    public static ReplayEvent StoreOpened(float time) => new(ReplayEventKind.StoreOpened, time);

    public static ReplayEvent StoreClosed(float time, int coins) => new(ReplayEventKind.StoreClosed, time, Coins: coins);

    /// <summary>The same step, whatever its time.</summary>
    public bool SameStep(ReplayEvent other) => Kind == other.Kind && Kind switch
    {
        ReplayEventKind.Place => Slot == other.Slot && X == other.X && Y == other.Y,
        ReplayEventKind.Revive => Accepted == other.Accepted && TimedOut == other.TimedOut,
        ReplayEventKind.StoreClosed => Coins == other.Coins,
        _ => true,
    };

    public override string ToString() => Kind switch
    {
        ReplayEventKind.Place => $"slot {Slot + 1} at ({X}, {Y})",
        ReplayEventKind.ReviveOffered => "revive offered",
        ReplayEventKind.Revive => Accepted ? "revive accepted" : TimedOut ? "revive timed out" : "revive declined",
        ReplayEventKind.StoreOpened => "store opened from the revive offer",
        _ => $"store closed with {Coins} coins",
    };
}
