using System.Text.Json;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Ludix.Storage;

/// <summary>
/// Persistent key-value settings in "prefs.json" of the data folder. Values are kept in memory and written
/// atomically on <see cref="Save"/>; a damaged file is kept aside as "prefs.json.corrupt" and the store starts empty.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    // Process-wide on purpose: the values mirror the file of the process's data folder (a process setting, see
    // Application.PersistentDataPath), read and written with or without an engine; a change of folder reloads them.
    private static readonly object gate = new();
    /// <summary>
    /// Null until the first access and again after Reload.
    /// </summary>
    private static Dictionary<string, JsonElement>? values;
    private static string? loadedFrom;
    /// <summary>
    /// Set when the file on disk could be neither read nor moved aside; Save then refuses to
    /// overwrite it. Each load clears it first.
    /// </summary>
    private static bool unreadable;

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static bool HasKey(string key)
    {
        lock (gate) return Values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        // A value of another kind gives the default, as does a null stored through SetString,
        // although HasKey still answers true for it.
        lock (gate) return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        // Numbers that are not whole or do not fit an int give the default: 2.5 and 3000000000
        // both do, while a float stored as 3 reads back as 3.
        lock (gate) return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;
    }

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void DeleteKey(string key)
    {
        lock (gate) Values.Remove(key);
    }

    /// <summary>Writes the settings to disk; answers false (and logs) when the write failed.</summary>
    public static bool Save()
    {
        lock (gate)
        {
            try
            {
                // Must come before the check of the flag, because this access may load the file
                // and so set it.
                var current = Values;
                if (unreadable)
                {
                    Log.Warning("Settings weren't saved: the settings file on disk couldn't be read and is kept as it is.");
                    return false;
                }
                var json = JsonSerializer.SerializeToUtf8Bytes(current);
                AtomicFile.WriteAllBytes(FilePath, json);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Settings couldn't be saved: " + e.Message);
                return false;
            }
        }
    }

    /// <summary>Forgets the in-memory values so that the next read loads the file of the current data folder.</summary>
    public static void Reload()
    {
        lock (gate)
        {
            // Clearing the values is what forces the next access to load, which also lets a file
            // that was unreadable be tried again.
            values = null;
            loadedFrom = null;
        }
    }

    private static void Set(string key, JsonElement value)
    {
        lock (gate) Values[key] = value;
    }

    /// <summary>
    /// Callers must hold the lock, since the getter may replace the shared dictionary.
    /// </summary>
    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            var path = FilePath;
            // The path is compared on every access, so moving to another data folder switches to
            // that folder's settings without a call to Reload.
            if (values != null && loadedFrom == path) return values;
            loadedFrom = path;
            values = Load(path);
            return values;
        }
    }

    private static Dictionary<string, JsonElement> Load(string path)
    {
        unreadable = false;
        // A missing file is the normal first run: the store is empty and saving stays allowed.
        if (!File.Exists(path)) return new Dictionary<string, JsonElement>();
        try
        {
            // A file holding just a JSON null deserializes to null and counts as empty.
            return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllBytes(path)) ?? new Dictionary<string, JsonElement>();
        }
        catch (JsonException e)
        {
            Log.Warning($"Settings file is damaged and was kept as {FileName}.corrupt: {e.Message}");
            try
            {
                // Once the damaged file is moved, its path is free and the next Save can write a
                // new one; an earlier .corrupt file is replaced.
                File.Move(path, path + ".corrupt", overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // The damaged file stays where it is; the next save must not replace it unread.
                unreadable = true;
            }
            return new Dictionary<string, JsonElement>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file couldn't be read and is left untouched: {e.Message}");
            // The contents may be intact but locked or forbidden, so they are not treated as
            // damaged; settings work in memory, and saving stays off until a later load succeeds.
            unreadable = true;
            return new Dictionary<string, JsonElement>();
        }
    }
}
