using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Rules;

namespace Corvane.Game.LevelSystem.Collection;

/// <summary>
/// The collection state of the current game, as fronts over the session round's <see cref="CollectionTarget"/>: whether
/// it is a collection level, the pieces still needed per kind, the share of dealt blocks that become pieces; and the
/// per-placement count that staggers the pieces' flights, which the play controller keeps.
/// </summary>
public static class Collectables
{
    private static CollectionTarget Target => LevelController.Round.Collection;

    /// <summary>Raised after every change of a remaining amount.</summary>
    public static event Action<CollectedData>? ValueChanged
    {
        add => Target.ValueChanged += value;
        remove => Target.ValueChanged -= value;
    }

    /// <summary>The current game is a collection level.</summary>
    public static bool IsActive
    {
        get => Target.IsActive;
        set => Target.IsActive = value;
    }

    /// <summary>How many pieces the current placement has collected so far; the board sets it back to 0 after every placement.</summary>
    public static int PickedCollectableIndex
    {
        get => LevelController.PickedCollectableIndex;
        set => LevelController.PickedCollectableIndex = value;
    }

    /// <summary>One entry per requirement, in the level's order.</summary>
    public static IReadOnlyList<CollectedData> CollectedDatas => Target.CollectedDatas;

    public static float FillPercent => Target.FillPercent;

    public static float SpawnChance => Target.SpawnChance;

    /// <summary>Starts a game without a collection target.</summary>
    public static void Init()
    {
        Target.Init();
        PickedCollectableIndex = 0;
    }

    public static void SetBlocksPercent(float fillPercent, float spawnChance) => Target.SetBlocksPercent(fillPercent, spawnChance);

    /// <summary>Makes this a collection level with these requirements; a name already required keeps its first entry in the lookup.</summary>
    public static void SetTargetCollectables(RequirementCollectableData[] requirementCollectables) =>
        Target.SetTargets(requirementCollectables, LevelController.GetCollectableObjectData);

    /// <summary>
    /// How many pieces a dealt figure of that many blocks gets: none when the spawn roll fails, otherwise the share of its
    /// blocks rounded to the nearest whole number (halves to even).
    /// </summary>
    public static int GetCollectablesBlocksAmount(int activePoints) => Target.GetCollectablesBlocksAmount(activePoints);

    /// <summary>A kind still needed, found cyclically from a random start; null when none is (or nothing is required).</summary>
    public static CollectedData? GetRequiredCollectable() => Target.GetRequiredCollectable();

    /// <summary>Credits pieces of a kind; a kind the level does not require is ignored.</summary>
    public static void Add(string name, int amount) => Target.Add(name, amount);

    public static bool IsAllCollected() => Target.IsAllCollected();

    public static void OnCollectableBlockPicked() => PickedCollectableIndex++;

    /// <summary>A piece the round has credited is shown collected: the listeners hear of its kind's amount, and it takes its place in the flights' stagger.</summary>
    public static void OnPieceShown(string name)
    {
        var target = Target;
        if (target.Find(name) is { } data) target.Notify(data);
        OnCollectableBlockPicked();
    }

    /// <summary>
    /// Marks pieces in freshly dealt figures (the clones in the dock): per figure, as many rounds as its share of pieces,
    /// each giving a regular cell a piece of a kind still needed. Only in collection levels.
    /// </summary>
    public static void SeedFigures(IReadOnlyList<LevelFigure> figures) => Target.SeedFigures(figures);

    /// <summary>Forgets the requirements and the listeners.</summary>
    public static void UnloadStatic()
    {
        Target.Unload();
        PickedCollectableIndex = 0;
    }
}
