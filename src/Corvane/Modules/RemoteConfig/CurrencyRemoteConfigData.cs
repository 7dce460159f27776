/*
 * Holds starting balances as a list and converts it to and from JSON through PairListForm. Reading
 * accepts negative counts; RefuseInvalidValues reports and drops them.
 */
using System.Globalization;
using System.Text.Json;

namespace Corvane.Modules.RemoteConfig;

/// <summary>
/// The "currencies" section: the starting balance of each currency by name, in the form
/// <c>{"defaultCount":[{"Coins":0}]}</c>. A new record holds "Coins" with 0.
/// </summary>
public sealed class CurrencyRemoteConfigData : RemoteConfigData, IRemoteConfigJsonForm
{
    public const string KEY = "currencies";
    public const string LIST_PROPERTY = "defaultCount";

    public List<NamedCount> defaultCounts = new() { new NamedCount("Coins", 0) };

    public override string Key => KEY;

    /// <summary>The starting balance of the currency with that name, or null.</summary>
    public NamedCount? GetCurrencyOverride(string currencyName)
    {
        // With duplicate names the first entry wins.
        foreach (var entry in defaultCounts)
        {
            if (entry.Name == currencyName) return entry;
        }
        return null;
    }

    public void ReadJson(string json)
    {
        // Replaces the built-in Coins entry too, so JSON without the list property leaves no
        // entries.
        defaultCounts = new List<NamedCount>();
        foreach (var (name, value) in PairListForm.Read(json, LIST_PROPERTY))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number; it returns
            // false for 2.5 or 3000000000, which also end in the exception.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var count))
            {
                throw new FormatException($"the default count of \"{name}\" is not a whole number: {value.GetRawText()}");
            }
            defaultCounts.Add(new NamedCount(name, count));
        }
    }

    public string WriteJson()
    {
        var pairs = new List<(string, string)>(defaultCounts.Count);
        // Write inserts this text unquoted, so it must be a valid JSON number whatever the
        // culture.
        foreach (var entry in defaultCounts) pairs.Add((entry.Name, entry.Count.ToString(CultureInfo.InvariantCulture)));
        return PairListForm.Write(LIST_PROPERTY, pairs);
    }

    public override void RefuseInvalidValues(Action<string> refused)
    {
        // Runs backwards so a removal never shifts an unvisited entry: counts 5, -1, -2 lose index
        // 2, then 1.
        for (var i = defaultCounts.Count - 1; i >= 0; i--)
        {
            if (defaultCounts[i].Count >= 0) continue;
            refused($"the default count of {defaultCounts[i].Name} must not be negative, got {defaultCounts[i].Count}");
            defaultCounts.RemoveAt(i);
        }
    }
}
