using Ludix.Diagnostics;
using Ludix.Serialization;

namespace Corvane.Modules.Save;

/// <summary>
/// One entry of the save file: a save object's key and its last JSON text. While a system holds the live object
/// (<see cref="Restored"/>), every flush re-serialises it; an entry nobody asked for keeps its text untouched.
/// </summary>
public sealed class SavedDataContainer
{
    /// <summary>Types whose serialiser is built; only the main thread hands out objects.</summary>
    private static readonly HashSet<Type> preparedTypes = new();

    public int hash;
    public string? json;

    public SavedDataContainer()
    {
    }

    public SavedDataContainer(int hash, string? json)
    {
        this.hash = hash;
        this.json = json;
    }

    /// <summary>The live object exists in this run and is re-serialised at each flush. Stored, but ignored on load.</summary>
    public bool Restored { get; set; }

    /// <summary>The live object; never persisted.</summary>
    public ISaveObject? saveObject;

    /// <summary>Creates the live object from the stored text (once per run) and returns it.</summary>
    public T Restore<T>() where T : class, ISaveObject, new()
    {
        if (!Restored)
        {
            saveObject = ReadObject<T>();
            Restored = true;
            PrepareSerializer(saveObject);
        }
        if (saveObject is T typed) return typed;
        throw new InvalidCastException(
            $"Save object {hash} is a {saveObject?.GetType().Name ?? "null"} and was asked for as a {typeof(T).Name}: one key must keep one type.");
    }

    /// <summary>Copies the live object's state into <see cref="json"/>; a failing object keeps its previous text.</summary>
    public void Flush()
    {
        if (saveObject == null) return;
        try
        {
            saveObject.Flush();
            if (Restored) json = FieldJson.ToJson(saveObject);
        }
        catch (Exception e)
        {
            Log.Error($"[Save Controller]: save object {hash} could not be serialised, its previous text is kept: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Serialises an object of a type not yet written in this run once, as it is handed out: building a type's
    /// serialiser takes milliseconds, which the first save would otherwise spend inside a frame.
    /// </summary>
    internal static void PrepareSerializer(ISaveObject saveObject)
    {
        if (!preparedTypes.Add(saveObject.GetType())) return;
        try
        {
            FieldJson.ToJson(saveObject);
        }
        catch (Exception)
        {
            // The save's own flush reports an object that can't be serialised.
        }
    }

    private T ReadObject<T>() where T : class, ISaveObject, new()
    {
        if (string.IsNullOrEmpty(json)) return new T();
        try
        {
            return FieldJson.FromJson<T>(json);
        }
        catch (Exception e)
        {
            // The text is logged whole so that nothing of a damaged entry is lost with the fresh object that replaces it.
            Log.Error($"[Save Controller]: save object {hash} could not be read as {typeof(T).Name} and starts fresh ({e.GetType().Name}: {e.Message}). Stored text: {json}");
            return new T();
        }
    }
}
