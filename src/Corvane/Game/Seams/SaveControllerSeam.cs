namespace Corvane;

// TEMPORARY: stands in for the save store until it lands; delete this file at merge.

/// <summary>TEMPORARY in-memory stand-in for the save store: typed objects by name and the dirty flag.</summary>
public static class SaveController
{
    private static readonly Dictionary<string, ISaveObject> objects = new();
    private static bool isSaveLoaded;

    public static bool IsSaveRequired { get; private set; }

    public static void Init(float autoSaveDelay, bool clearSave, float overrideTime = -1f)
    {
        objects.Clear();
        isSaveLoaded = true;
    }

    public static T GetSaveObject<T>(string uniqueName) where T : ISaveObject, new()
    {
        if (!isSaveLoaded)
        {
            Ludix.Log.Error("Save controller has not been initialized");
            return default!;
        }
        if (objects.TryGetValue(uniqueName, out var existing)) return (T)existing;
        var created = new T();
        objects[uniqueName] = created;
        return created;
    }

    public static void MarkAsSaveIsRequired() => IsSaveRequired = true;

    public static void ResetForColdStart()
    {
        objects.Clear();
        isSaveLoaded = false;
        IsSaveRequired = false;
    }
}
