namespace Corvane.Game.Replays;

/// <summary>
/// One recorded step: a placement (the dock slot, the board cell of the figure's cell (0, 0)) or a revive answer, at
/// its game time in seconds since the board was ready.
/// </summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, float Time, int Slot = 0, int X = 0, int Y = 0, bool Accepted = false)
{
    public static ReplayEvent Place(float time, int slot, int x, int y) => new(ReplayEventKind.Place, time, slot, x, y);

    public static ReplayEvent Revive(float time, bool accepted) => new(ReplayEventKind.Revive, time, Accepted: accepted);

    /// <summary>The same step, whatever its time.</summary>
    public bool SameStep(ReplayEvent other) => Kind == other.Kind && (Kind == ReplayEventKind.Place
        ? Slot == other.Slot && X == other.X && Y == other.Y
        : Accepted == other.Accepted);

    public override string ToString() => Kind == ReplayEventKind.Place
        ? $"slot {Slot + 1} at ({X}, {Y})"
        : Accepted ? "revive accepted" : "revive declined";
}
