using Ludix.Diagnostics;

namespace Corvane.Modules.Save;

/// <summary>
/// The root record of the save file: every save object's entry plus the play-time bookkeeping.
/// The array and the list hold the same entry records; the list is the working copy, the array is rewritten from it
/// at every flush.
/// </summary>
public sealed class GlobalSave
{
    private static readonly int audioHash = SaveKeyHash.Compute("audio");
    private static readonly int hapticHash = SaveKeyHash.Compute("haptic");

    public SavedDataContainer[]? saveObjects;
    public List<SavedDataContainer> saveObjectsList = new();

    /// <summary>Accumulated play time in seconds.</summary>
    public float gameTime;

    /// <summary>Local time of the last full save.</summary>
    public DateTime lastExitTime;

    /// <summary>Engine time of the last flush.</summary>
    public float lastFlushTime;

    /// <summary>Engine time set at load and by <see cref="SaveController.UpdateTime"/>.</summary>
    public float Time { get; set; }

    /// <summary>
    /// Prepares a loaded (or new) container for a run: the working list holds the array's entries, then those only the
    /// file's list holds, and no entry is restored.
    /// </summary>
    public void Init(float time)
    {
        saveObjectsList = WorkingEntries();
        foreach (var entry in saveObjectsList) entry.Restored = false;
        lastFlushTime = time;
        Time = time;
    }

    /// <summary>
    /// The array's entries followed by those of the list that the array lacks. Files we write keep both the same; one
    /// whose two disagree would otherwise lose the list's extra entries at the next write, since the array wins.
    /// An entry with the same key and text as one already taken is the same entry.
    /// </summary>
    private List<SavedDataContainer> WorkingEntries()
    {
        var list = saveObjectsList ?? new List<SavedDataContainer>();
        if (saveObjects == null) return new List<SavedDataContainer>(list);
        var result = new List<SavedDataContainer>(saveObjects);
        var taken = new HashSet<(int, string?)>();
        foreach (var entry in saveObjects) taken.Add((entry.hash, entry.json));
        var inList = new HashSet<(int, string?)>();
        var onlyInList = 0;
        foreach (var entry in list)
        {
            inList.Add((entry.hash, entry.json));
            if (!taken.Add((entry.hash, entry.json))) continue;
            result.Add(entry);
            onlyInList++;
        }
        var onlyInArray = 0;
        foreach (var entry in saveObjects)
        {
            if (!inList.Contains((entry.hash, entry.json))) onlyInArray++;
        }
        if (onlyInList > 0 || onlyInArray > 0)
        {
            Log.Warning($"[Save Controller]: the save's entry array and entry list disagree ({onlyInArray} only in the array, {onlyInList} only in the list); both are kept.");
        }
        return result;
    }

    /// <summary>A copy of the entries and time fields as the last flush left them, for a write on another thread.</summary>
    internal GlobalSave Snapshot()
    {
        var source = saveObjects ?? saveObjectsList.ToArray();
        var entries = new SavedDataContainer[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var entry = source[i];
            entries[i] = new SavedDataContainer(entry.hash, entry.json) { Restored = entry.Restored };
        }
        return new GlobalSave
        {
            saveObjects = entries,
            saveObjectsList = new List<SavedDataContainer>(entries),
            gameTime = gameTime,
            lastExitTime = lastExitTime,
            lastFlushTime = lastFlushTime,
            Time = Time,
        };
    }

    /// <summary>The live object under the key: restored from its entry on first use, or created with defaults.</summary>
    public T GetSaveObject<T>(int hash) where T : class, ISaveObject, new()
    {
        foreach (var entry in saveObjectsList)
        {
            if (entry.hash == hash) return entry.Restore<T>();
        }
        var created = new SavedDataContainer(hash, null) { saveObject = new T(), Restored = true };
        SavedDataContainer.PrepareSerializer(created.saveObject);
        saveObjectsList.Add(created);
        return (T)created.saveObject;
    }

    /// <summary>Brings the entries and the time fields up to date before a write.</summary>
    public void Flush(DateTime exitTime)
    {
        saveObjects = saveObjectsList.ToArray();
        foreach (var entry in saveObjects) entry.Flush();
        gameTime += Time - lastFlushTime;
        lastFlushTime = Time;
        lastExitTime = exitTime;
    }

    /// <summary>Drops every entry bound to the player's account: all but the sound and vibration settings.</summary>
    public void ClearAccountData()
    {
        saveObjectsList.RemoveAll(static entry => entry.hash != audioHash && entry.hash != hapticHash);
        saveObjects = saveObjectsList.ToArray();
    }
}
