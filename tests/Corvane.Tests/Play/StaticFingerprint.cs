using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using Corvane.Game;

namespace Corvane.Tests.Play;

/// <summary>
/// A summary of every static field of an assembly: values of plain fields, counts of collections and of an event's
/// listeners, and whether an object is set. Two summaries that differ name the static a reset forgot.
/// </summary>
internal static class StaticFingerprint
{
    /// <summary>
    /// Statics that outlive a cold start on purpose: the bootstrap attempt number and the facade's bridge number only
    /// grow, so that late work of an attempt before the restart never matches one after it; the engine's main thread is
    /// the process's; the session's numbering of its part types is the process's, as the types are.
    /// </summary>
    private static readonly HashSet<string> processLifetime = new(StringComparer.Ordinal)
    {
        "NuvaroSDK.Host.HostSettings.sessionGeneration",
        "NuvaroSDK.NuvaroSdkLudix._epoch",
        "NuvaroSDK.LudixMainThreadDispatcher._mainThreadId",
        "Corvane.Modules.Session.GameSession.slotsNumbered",
    };

    /// <summary>The game's statics as this process holds them now.</summary>
    public static SortedDictionary<string, string> Take() => Take(typeof(StaticReset).Assembly);

    /// <summary>The game's statics as a fresh process holds them: its assembly loaded anew, nothing of it run yet.</summary>
    public static SortedDictionary<string, string> TakeFresh() => TakeFresh(typeof(StaticReset).Assembly);

    /// <summary>The statics of <paramref name="assembly"/> as a fresh process holds them.</summary>
    public static SortedDictionary<string, string> TakeFresh(Assembly assembly)
    {
        var context = new AssemblyLoadContext("fresh " + assembly.GetName().Name, isCollectible: true);
        try
        {
            return Take(context.LoadFromAssemblyPath(assembly.Location));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>The fields whose values differ between two summaries, each with both values.</summary>
    public static List<string> Differences(SortedDictionary<string, string> expected, SortedDictionary<string, string> actual, string expectedName, string actualName) =>
        expected.Keys.Union(actual.Keys)
            .Where(key => expected.GetValueOrDefault(key) != actual.GetValueOrDefault(key))
            .Select(key => $"{key}: {expectedName} {expected.GetValueOrDefault(key) ?? "-"}, {actualName} {actual.GetValueOrDefault(key) ?? "-"}")
            .ToList();

    /// <summary>The statics of <paramref name="assembly"/> as this process holds them now.</summary>
    public static SortedDictionary<string, string> Take(Assembly assembly)
    {
        var summary = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            // Generic definitions have no statics of their own; compiler-made delegate caches are not game state.
            if (type.ContainsGenericParameters || type.Name.Contains('<', StringComparison.Ordinal)) continue;
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in type.GetFields(flags))
            {
                if (field.IsLiteral || (field.Name.Contains('<', StringComparison.Ordinal) && !field.Name.EndsWith("k__BackingField", StringComparison.Ordinal))) continue;
                if (processLifetime.Contains(type.FullName + "." + field.Name)) continue;
                summary[type.FullName + "." + field.Name] = Describe(field.GetValue(null));
            }
        }
        return summary;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        Delegate handler => "listeners:" + handler.GetInvocationList().Length,
        Enum or ValueType => value.ToString() ?? "",
        ICollection items => "count:" + items.Count,
        _ => "set:" + value.GetType().Name,
    };
}
