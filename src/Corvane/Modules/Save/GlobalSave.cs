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

    /// <summary>Prepares a loaded (or new) container for a run: the working list copies the array and no entry is restored.</summary>
    public void Init(float time)
    {
        saveObjectsList = saveObjects != null ? new List<SavedDataContainer>(saveObjects) : new List<SavedDataContainer>();
        foreach (var entry in saveObjectsList) entry.Restored = false;
        lastFlushTime = time;
        Time = time;
    }

    /// <summary>The live object under the key: restored from its entry on first use, or created with defaults.</summary>
    public T GetSaveObject<T>(int hash) where T : class, ISaveObject, new()
    {
        foreach (var entry in saveObjectsList)
        {
            if (entry.hash == hash) return entry.Restore<T>();
        }
        var created = new SavedDataContainer(hash, null) { saveObject = new T(), Restored = true };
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
