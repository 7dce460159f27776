using System.Text.Json;

namespace Corvane.Modules.Save;

/// <summary>
/// Finds the entries of a save file whose text no longer reads as a JSON object: a file that still decodes can carry a
/// damaged entry, which would otherwise start fresh when its system asks for it and be written back as such. The store
/// looks for them right after a load, before any write can rotate the file over the backup that still holds them.
/// </summary>
internal static class SaveEntryCheck
{
    /// <summary>One damaged entry and the reason its text does not read.</summary>
    internal readonly record struct DamagedEntry(SavedDataContainer Entry, JsonException Error);

    /// <summary>The damaged entries of the file's array and list (each record once); an entry without text is not damaged.</summary>
    public static List<DamagedEntry> Find(GlobalSave save)
    {
        var result = new List<DamagedEntry>();
        var seen = new HashSet<SavedDataContainer>(ReferenceEqualityComparer.Instance);
        foreach (var entry in Entries(save))
        {
            if (!seen.Add(entry)) continue;
            var error = ReadError(entry.json);
            if (error != null) result.Add(new DamagedEntry(entry, error));
        }
        return result;
    }

    /// <summary>
    /// Gives every damaged entry the text that the backup holds under its key, when the backup holds a readable one for
    /// each of them; otherwise changes nothing and answers false.
    /// </summary>
    public static bool TryTakeFrom(GlobalSave backup, IReadOnlyList<DamagedEntry> damaged)
    {
        var texts = new string?[damaged.Count];
        for (var i = 0; i < damaged.Count; i++)
        {
            var text = TextOf(backup, damaged[i].Entry.hash);
            if (string.IsNullOrEmpty(text) || ReadError(text) != null) return false;
            texts[i] = text;
        }
        for (var i = 0; i < damaged.Count; i++) damaged[i].Entry.json = texts[i];
        return true;
    }

    /// <summary>The text a lookup of the key would find: the array's entries first, then the list's.</summary>
    private static string? TextOf(GlobalSave save, int hash)
    {
        foreach (var entry in Entries(save))
        {
            if (entry.hash == hash) return entry.json;
        }
        return null;
    }

    private static IEnumerable<SavedDataContainer> Entries(GlobalSave save)
    {
        if (save.saveObjects != null)
        {
            foreach (var entry in save.saveObjects) yield return entry;
        }
        if (save.saveObjectsList == null) yield break;
        foreach (var entry in save.saveObjectsList) yield return entry;
    }

    private static JsonException? ReadError(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : new JsonException("The entry's text is a JSON " + document.RootElement.ValueKind + ", not an object.");
        }
        catch (JsonException e)
        {
            return e;
        }
    }
}
