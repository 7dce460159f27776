namespace Corvane;

/// <summary>
/// Collection state of the current game. So far only what the board needs: whether this is a collection level and
/// the per-placement count that staggers the pieces' flights; the targets and seeding arrive with the collection screens.
/// </summary>
public static class Collectables
{
    /// <summary>The current game is a collection level.</summary>
    public static bool IsActive { get; set; }

    /// <summary>How many pieces the current placement has collected so far; the board sets it back to 0 after every placement.</summary>
    public static int PickedCollectableIndex { get; set; }

    public static void OnCollectableBlockPicked() => PickedCollectableIndex++;
}
