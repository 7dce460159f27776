using Corvane.Game.LevelSystem.Data;
using Ludix.Core;

namespace Corvane.Game.LevelSystem.Collection;

/// <summary>
/// The collection state of the current game: whether it is a collection level, the pieces still needed per kind, the
/// share of dealt blocks that become pieces, and the per-placement count that staggers the pieces' flights.
/// </summary>
public static class Collectables
{
    private static readonly Dictionary<string, CollectedData> dataLink = new(StringComparer.Ordinal);
    private static CollectedData[] collectedDatas = Array.Empty<CollectedData>();
    private static float fillPercent;
    private static float spawnChance;

    /// <summary>Raised after every change of a remaining amount.</summary>
    public static event Action<CollectedData>? ValueChanged;

    /// <summary>The current game is a collection level.</summary>
    public static bool IsActive { get; set; }

    /// <summary>How many pieces the current placement has collected so far; the board sets it back to 0 after every placement.</summary>
    public static int PickedCollectableIndex { get; set; }

    /// <summary>One entry per requirement, in the level's order.</summary>
    public static IReadOnlyList<CollectedData> CollectedDatas => collectedDatas;

    public static float FillPercent => fillPercent;

    public static float SpawnChance => spawnChance;

    /// <summary>Starts a game without a collection target.</summary>
    public static void Init()
    {
        IsActive = false;
        fillPercent = 0f;
        spawnChance = 0f;
        PickedCollectableIndex = 0;
    }

    public static void SetBlocksPercent(float fillPercent, float spawnChance)
    {
        Collectables.fillPercent = fillPercent;
        Collectables.spawnChance = spawnChance;
    }

    /// <summary>Makes this a collection level with these requirements; a name already required keeps its first entry in the lookup.</summary>
    public static void SetTargetCollectables(RequirementCollectableData[] requirementCollectables)
    {
        ArgumentNullException.ThrowIfNull(requirementCollectables);
        IsActive = true;
        dataLink.Clear();
        var list = new List<CollectedData>(requirementCollectables.Length);
        foreach (var requirement in requirementCollectables)
        {
            var data = new CollectedData(requirement);
            list.Add(data);
            dataLink.TryAdd(data.CollectableName, data);
        }
        collectedDatas = list.ToArray();
    }

    /// <summary>
    /// How many pieces a dealt figure of that many blocks gets: none when the spawn roll fails, otherwise the share of its
    /// blocks rounded to the nearest whole number (halves to even).
    /// </summary>
    public static int GetCollectablesBlocksAmount(int activePoints)
    {
        var roll = RandomSource.Value;
        if (roll > spawnChance) return 0;
        var amount = fillPercent * activePoints;
        return (int)MathF.Round(amount, MidpointRounding.ToEven);
    }

    /// <summary>A kind still needed, found cyclically from a random start; null when none is (or nothing is required).</summary>
    public static CollectedData? GetRequiredCollectable()
    {
        var n = collectedDatas.Length;
        if (n == 0) return null;
        var start = RandomSource.Range(0, n);
        for (var i = 0; i < n; i++)
        {
            var data = collectedDatas[(start + i) % n];
            if (data.Amount > 0) return data;
        }
        return null;
    }

    /// <summary>Credits pieces of a kind; a kind the level does not require is ignored.</summary>
    public static void Add(string name, int amount)
    {
        if (!dataLink.TryGetValue(name, out var data)) return;
        data.Amount -= amount;
        ValueChanged?.Invoke(data);
    }

    public static bool IsAllCollected()
    {
        foreach (var data in collectedDatas)
        {
            if (data.Amount > 0) return false;
        }
        return true;
    }

    public static void OnCollectableBlockPicked() => PickedCollectableIndex++;

    /// <summary>
    /// Marks pieces in freshly dealt figures (the clones in the dock): per figure, as many rounds as its share of pieces,
    /// each giving a regular cell a piece of a kind still needed. Only in collection levels.
    /// </summary>
    public static void SeedFigures(IReadOnlyList<LevelFigure> figures)
    {
        if (!IsActive) return;
        for (var f = 0; f < figures.Count; f++)
        {
            var figure = figures[f];
            var rounds = GetCollectablesBlocksAmount(figure.activePoints);
            for (var r = 0; r < rounds; r++)
            {
                var required = GetRequiredCollectable();
                if (required?.CollectableData == null) continue;
                var point = figure.GetRegularPoint();
                if (point == null) continue;
                point.specialBlockBehavior = new CollectableSpecialBlockBehavior(required.CollectableData);
            }
        }
    }

    /// <summary>Forgets the requirements and the listeners.</summary>
    public static void UnloadStatic()
    {
        dataLink.Clear();
        collectedDatas = Array.Empty<CollectedData>();
        ValueChanged = null;
        IsActive = false;
        PickedCollectableIndex = 0;
        fillPercent = 0f;
        spawnChance = 0f;
    }
}
