namespace Corvane.Game.Replays;

/// <summary>Why a replay file is refused: a damaged or foreign file, a record of an older layout, or one made with other game content.</summary>
public enum ReplayRefusal
{
    Damaged,
    OlderVersion,
    OtherContent,
}
