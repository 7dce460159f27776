using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Ludix.Core;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// The collection target of the game being played: whether it is a collection level, the pieces still needed per
/// kind, and the share of dealt blocks that become pieces. Met once no kind is needed any more.
/// </summary>
public sealed class CollectionTarget
{
    private readonly Dictionary<string, CollectedData> dataLink = new(StringComparer.Ordinal);
    private CollectedData[] collectedDatas = Array.Empty<CollectedData>();

    /// <summary>Raised after every change of a remaining amount, as the game shows it.</summary>
    public event Action<CollectedData>? ValueChanged;

    /// <summary>The current game is a collection level.</summary>
    public bool IsActive { get; set; }

    /// <summary>One entry per requirement, in the level's order.</summary>
    public IReadOnlyList<CollectedData> CollectedDatas => collectedDatas;

    public float FillPercent { get; private set; }

    public float SpawnChance { get; private set; }

    /// <summary>Starts a game without a collection target.</summary>
    public void Init()
    {
        IsActive = false;
        FillPercent = 0f;
        SpawnChance = 0f;
    }

    public void SetBlocksPercent(float fillPercent, float spawnChance)
    {
        FillPercent = fillPercent;
        SpawnChance = spawnChance;
    }

    /// <summary>Makes this a collection level with these requirements; a name already required keeps its first entry in the lookup.</summary>
    public void SetTargets(RequirementCollectableData[] requirements, Func<string, CollectableData?> findKind)
    {
        ArgumentNullException.ThrowIfNull(requirements);
        ArgumentNullException.ThrowIfNull(findKind);
        IsActive = true;
        dataLink.Clear();
        var list = new List<CollectedData>(requirements.Length);
        foreach (var requirement in requirements)
        {
            var data = new CollectedData(requirement, findKind(requirement.collectableName));
            list.Add(data);
            dataLink.TryAdd(data.CollectableName, data);
        }
        collectedDatas = list.ToArray();
    }

    /// <summary>
    /// How many pieces a dealt figure of that many blocks gets: none when the spawn roll fails, otherwise the share of its
    /// blocks rounded to the nearest whole number (halves to even).
    /// </summary>
    public int GetCollectablesBlocksAmount(int activePoints)
    {
        var roll = RandomSource.Value;
        if (roll > SpawnChance) return 0;
        var amount = FillPercent * activePoints;
        return (int)MathF.Round(amount, MidpointRounding.ToEven);
    }

    /// <summary>A kind still needed, found cyclically from a random start; null when none is (or nothing is required).</summary>
    public CollectedData? GetRequiredCollectable()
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

    /// <summary>Credits pieces of a kind without telling anyone; the requirement, or null for a kind the level does not require.</summary>
    public CollectedData? Credit(string name, int amount)
    {
        if (!dataLink.TryGetValue(name, out var data)) return null;
        data.Amount -= amount;
        return data;
    }

    /// <summary>Credits pieces of a kind and tells the listeners; a kind the level does not require is ignored.</summary>
    public void Add(string name, int amount)
    {
        if (Credit(name, amount) is { } data) Notify(data);
    }

    /// <summary>Tells the listeners of a requirement's remaining amount.</summary>
    public void Notify(CollectedData data) => ValueChanged?.Invoke(data);

    /// <summary>The requirement of a kind, or null.</summary>
    public CollectedData? Find(string name) => dataLink.TryGetValue(name, out var data) ? data : null;

    public bool IsAllCollected()
    {
        foreach (var data in collectedDatas)
        {
            if (data.Amount > 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Marks pieces in freshly dealt figures (the clones in the dock): per figure, as many rounds as its share of pieces,
    /// each giving a regular cell a piece of a kind still needed. Only in collection levels.
    /// </summary>
    public void SeedFigures(IReadOnlyList<LevelFigure> figures)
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
    public void Unload()
    {
        dataLink.Clear();
        collectedDatas = Array.Empty<CollectedData>();
        ValueChanged = null;
        IsActive = false;
        FillPercent = 0f;
        SpawnChance = 0f;
    }
}
