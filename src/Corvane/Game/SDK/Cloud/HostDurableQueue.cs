using System.Globalization;
using System.Text.Json.Nodes;
using Ludix.Diagnostics;
using Ludix.Storage;

namespace NuvaroSDK.Host;

/// <summary>
/// The cloud gate's reasons per account, kept in "nvsdk_host/cloud_queue.json" so none is lost when the game closes
/// before the gate opens. A damaged or wrongly shaped file is renamed aside (".corrupt." and the time in ticks) and never
/// overwritten; when it cannot even be moved the queue lives in memory only, so that the old file stays as it was.
/// The writes go to the shared disk lane in the order they were made, behind nothing and ahead of the SDK's outbox mark
/// that follows them, so a kill leaves the file as some earlier state of this queue and never drops a reason that the
/// outbox does not hold yet.
/// </summary>
public sealed class HostDurableQueue : ICloudReasonStore
{
    public const string ContextLabel = "cloud_queue";
    public const int SchemaVersion = 1;

    private readonly string path;
    private JsonObject root = EmptyRoot();
    private bool loaded;
    private bool writeBlocked;

    public HostDurableQueue() : this(HostSettings.PersistentPath(HostSettings.CloudQueueFileName)) { }

    public HostDurableQueue(string path) => this.path = path;

    public string FilePath => path;

    public IReadOnlyList<string> Get(string account)
    {
        EnsureLoaded();
        var result = new List<string>();
        if (root["accounts"] is not JsonObject accounts || accounts[account ?? string.Empty] is not JsonArray entries) return result;
        foreach (var entry in entries)
        {
            var reason = HostJson.StringOf(entry);
            if (!string.IsNullOrEmpty(reason) && !result.Contains(reason)) result.Add(reason);
        }
        return result;
    }

    public void Add(string account, string reason)
    {
        EnsureLoaded();
        var key = string.IsNullOrEmpty(account) ? CloudGateCore.UnauthenticatedAccount : account;
        var value = string.IsNullOrEmpty(reason) ? CloudGateCore.UnspecifiedReason : reason;
        if (root["accounts"] is not JsonObject accounts)
        {
            accounts = new JsonObject();
            root["accounts"] = accounts;
        }
        if (accounts[key] is not JsonArray entries)
        {
            entries = new JsonArray();
            accounts[key] = entries;
        }
        foreach (var entry in entries)
            if (HostJson.StringOf(entry) == value) return;
        entries.Add(value);
        Write();
    }

    public void MarkSubmitted(string account)
    {
        EnsureLoaded();
        if (root["accounts"] is not JsonObject accounts) return;
        accounts.Remove(account ?? string.Empty);
        Write();
    }

    /// <summary>Empties the queue of every account and writes it.</summary>
    public void ClearAll()
    {
        EnsureLoaded();
        root = EmptyRoot();
        Write();
    }

    private static JsonObject EmptyRoot() => new() { ["schemaVersion"] = SchemaVersion, ["accounts"] = new JsonObject() };

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        root = EmptyRoot();
        // Another queue of this process may still have a write of this file on its way.
        DiskLane.Shared.WaitIdle();
        if (!File.Exists(path)) return;
        try
        {
            var parsed = HostJson.ParseObject(HostJson.ReadAllText(path), ContextLabel);
            CheckShape(parsed);
            root = parsed;
        }
        catch (Exception e) when (e is HostDataException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            Log.Warning("[NuvaroSDK][Host] cloud queue is unreadable; starting with an empty queue: " + e.GetType().Name);
            SetAside();
        }
    }

    /// <summary>
    /// Only a file of this layout is taken; anything else is kept aside instead of being written over. Within an
    /// account's list an element that is not a string is no reason: it is dropped and the account's other reasons stay.
    /// </summary>
    private static void CheckShape(JsonObject parsed)
    {
        if (HostJson.TryInt32Of(parsed["schemaVersion"]) != SchemaVersion)
            throw new HostDataException(ContextLabel + ": schemaVersion must be 1");
        if (parsed["accounts"] is not JsonObject accounts) throw new HostDataException(ContextLabel + ": accounts is not an object");
        var skipped = 0;
        foreach (var (_, entries) in accounts)
        {
            if (entries is not JsonArray list) throw new HostDataException(ContextLabel + ": an account entry is not an array");
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (HostJson.IsString(list[i])) continue;
                list.RemoveAt(i);
                skipped++;
            }
        }
        if (skipped > 0) Log.Warning("[NuvaroSDK][Host] cloud queue elements that are not reasons were skipped: " + skipped.ToString(CultureInfo.InvariantCulture));
    }

    private void SetAside()
    {
        var aside = path + ".corrupt." + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Info("[NuvaroSDK][Host] cloud queue kept aside as " + Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Warning("[NuvaroSDK][Host] cloud queue could not be set aside; reasons stay in memory: " + e.GetType().Name);
        }
    }

    private void Write()
    {
        if (writeBlocked) return;
        var text = HostJson.Serialize(root, indented: false);
        var target = path;
        DiskLane.Shared.Post(() =>
        {
            if (!HostJson.TryAtomicWrite(target, text, out var error))
                Log.Warning("[NuvaroSDK][Host] cloud queue write failed; reasons remain in memory: " + error);
        });
    }
}
