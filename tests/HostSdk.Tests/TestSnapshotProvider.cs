/*
 * Plays the game's side of the snapshot exchange: it keeps one JSON document in memory, hands it
 * out on build and replaces it on apply. Each interface method first notes the calling thread
 * through Seen, and applied documents are kept in order, so a test can check both afterwards. One
 * lock guards the document and both records.
 */
using System.Text.Json.Nodes;
using NuvaroSDK.Bridge;

namespace HostSdk.Tests;

/// <summary>A game's save as a snapshot document in memory; records what the SDK applied and on which threads it called.</summary>
public sealed class TestSnapshotProvider(string document) : ILudixSnapshotProvider
{
    private readonly object sync = new();
    private string document = document;

    public List<string> Applied { get; } = new();

    public HashSet<int> Threads { get; } = new();

    public string Document
    {
        get { lock (sync) return document; }
        set { lock (sync) document = value; }
    }

    /// <summary>
    /// The one time walletSavedAt stamps the wallet, the lives and the whole document alike.
    /// </summary>
    public static string Snapshot(int maxLevel, int highScore, int coins, long walletSavedAt, params string[] transactions) =>
        new JsonObject
        {
            ["schemaVersion"] = 1,
            ["progress"] = new JsonObject { ["maxLevel"] = maxLevel, ["highScore"] = highScore, ["selectedSkins"] = new JsonArray() },
            ["wallet"] = new JsonObject { ["coins"] = coins, ["savedAt"] = walletSavedAt },
            ["lives"] = new JsonObject { ["count"] = 5, ["newLifeAt"] = 0, ["infiniteUntil"] = 0, ["savedAt"] = walletSavedAt },
            ["ownership"] = new JsonObject { ["noAds"] = false, ["skins"] = new JsonObject() },
            ["processedTransactions"] = new JsonArray(transactions.Select(t => (JsonNode)t).ToArray()),
            ["processedRedeems"] = new JsonArray(),
            ["savedAt"] = walletSavedAt,
        }.ToJsonString();

    /// <summary>Runs after each build has read the document: the game changing between two reads.</summary>
    public Action? Built { get; set; }

    /// <summary>
    /// The text is taken before Built runs, and outside the lock, so a change Built makes to
    /// Document shows in the next build and not in this one.
    /// </summary>
    public string buildSnapshot()
    {
        Seen();
        var read = Document;
        Built?.Invoke();
        return read;
    }

    public string migrateSnapshot(string dataJson)
    {
        Seen();
        return dataJson;
    }

    public void applySnapshot(string dataJson)
    {
        Seen();
        lock (sync)
        {
            document = dataJson;
            Applied.Add(dataJson);
        }
    }

    public bool hasPersistableData(string dataJson)
    {
        Seen();
        // Only an object written exactly as {} counts as empty, whatever whitespace surrounds it.
        return dataJson.Trim() != "{}";
    }

    private void Seen()
    {
        lock (sync) Threads.Add(Environment.CurrentManagedThreadId);
    }
}
