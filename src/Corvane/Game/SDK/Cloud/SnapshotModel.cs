using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The cloud save document of one account: progress, wallet, lives, ownership, the processed keys and when each free
/// gift was last claimed. Reads the current layout and the older one without a version, refuses anything that is not
/// exactly an integer where one is expected, and writes the current layout compactly with its members in a fixed
/// order. The claims are an optional last member, written only when a gift was claimed: a document without it (every
/// document of an earlier version) means no gift was ever claimed.
/// </summary>
public sealed partial class SnapshotModel
{
    public const int SCHEMA_VERSION = 1;
    public const string EMPTY_SNAPSHOT = "{}";

    public int SchemaVersion { get; set; } = SCHEMA_VERSION;
    public int MaxLevel { get; set; }
    public int HighScore { get; set; }
    public List<int> SelectedSkins { get; set; } = new();
    public int Coins { get; set; }
    public long WalletSavedAt { get; set; }
    public int LivesCount { get; set; }
    public long LivesNewLifeAt { get; set; }
    public long LivesInfiniteUntil { get; set; }
    public long LivesSavedAt { get; set; }
    public bool NoAds { get; set; }
    public Dictionary<string, bool> SkinOwnership { get; set; } = new(StringComparer.Ordinal);
    public List<string> ProcessedTransactions { get; set; } = new();
    public List<string> ProcessedRedeems { get; set; } = new();
    public long SavedAt { get; set; }

    /// <summary>The last claim of each free gift (Unix ms) by its key; a gift never claimed has no entry.</summary>
    public Dictionary<string, long> FreeGiftClaims { get; set; } = new(StringComparer.Ordinal);

    public static SnapshotModel CreateEmpty() => new();

    /// <summary>Anything a player would lose: lives and time stamps alone are not worth keeping.</summary>
    public bool HasPersistableData()
    {
        if (MaxLevel > 0 || HighScore > 0 || Coins > 0 || NoAds) return true;
        if (SelectedSkins.Count > 0 || ProcessedTransactions.Count > 0 || ProcessedRedeems.Count > 0) return true;
        foreach (var owned in SkinOwnership.Values)
        {
            if (owned) return true;
        }
        return false;
    }

    /// <summary>Throws on the first value no save may hold; the three lives times are not checked.</summary>
    public static void Validate(SnapshotModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.Coins < 0) throw new HostDataException("snapshot.wallet.coins must not be negative");
        if (model.WalletSavedAt < 0) throw new HostDataException("snapshot.wallet.savedAt must not be negative");
        if (model.LivesCount < 0) throw new HostDataException("snapshot.lives.count must not be negative");
        if (model.MaxLevel < 0 || model.HighScore < 0) throw new HostDataException("snapshot.progress must not be negative");
        if (model.SavedAt < 0) throw new HostDataException("snapshot.savedAt must not be negative");
        foreach (var claim in model.FreeGiftClaims.Values)
        {
            if (claim < 0) throw new HostDataException("snapshot.freeGifts must not be negative");
        }
    }

    /// <summary>The current layout, compact, members in their fixed order; skins with an empty key are left out.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("schemaVersion", SCHEMA_VERSION);
            writer.WriteStartObject("progress");
            writer.WriteNumber("maxLevel", MaxLevel);
            writer.WriteNumber("highScore", HighScore);
            writer.WriteStartArray("selectedSkins");
            foreach (var hash in SelectedSkins) writer.WriteNumberValue(hash);
            writer.WriteEndArray();
            writer.WriteEndObject();
            writer.WriteStartObject("wallet");
            writer.WriteNumber("coins", Coins);
            writer.WriteNumber("savedAt", WalletSavedAt);
            writer.WriteEndObject();
            writer.WriteStartObject("lives");
            writer.WriteNumber("count", LivesCount);
            writer.WriteNumber("newLifeAt", LivesNewLifeAt);
            writer.WriteNumber("infiniteUntil", LivesInfiniteUntil);
            writer.WriteNumber("savedAt", LivesSavedAt);
            writer.WriteEndObject();
            writer.WriteStartObject("ownership");
            writer.WriteBoolean("noAds", NoAds);
            writer.WriteStartObject("skins");
            foreach (var (key, owned) in SkinOwnership)
            {
                if (!string.IsNullOrEmpty(key)) writer.WriteBoolean(key, owned);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
            WriteStrings(writer, "processedTransactions", ProcessedTransactions);
            WriteStrings(writer, "processedRedeems", ProcessedRedeems);
            writer.WriteNumber("savedAt", SavedAt);
            WriteClaims(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>"freeGifts": each claimed gift (key not empty, time above 0) to its time; nothing when there is none.</summary>
    private void WriteClaims(Utf8JsonWriter writer)
    {
        var started = false;
        foreach (var (key, claimedAt) in FreeGiftClaims)
        {
            if (string.IsNullOrEmpty(key) || claimedAt <= 0) continue;
            if (!started) writer.WriteStartObject("freeGifts");
            started = true;
            writer.WriteNumber(key, claimedAt);
        }
        if (started) writer.WriteEndObject();
    }

    private static void WriteStrings(Utf8JsonWriter writer, string name, List<string> values)
    {
        writer.WriteStartArray(name);
        foreach (var value in values) writer.WriteStringValue(value ?? string.Empty);
        writer.WriteEndArray();
    }

    /// <summary>A validated model of either layout; every refusal is a <see cref="HostDataException"/>.</summary>
    public static SnapshotModel Parse(string? dataJson)
    {
        if (string.IsNullOrWhiteSpace(dataJson)) throw new HostDataException("snapshot is empty");
        var root = HostJson.ParseObject(dataJson, "snapshot");
        var model = new SnapshotModel();
        if (root.Count == 0) return model;
        if (!root.TryGetPropertyValue("schemaVersion", out var version))
        {
            ReadOlderLayout(root, model);
        }
        else
        {
            if (!HostJson.IsInteger(version)) throw new HostDataException("snapshot.schemaVersion must be an integer");
            var number = ReadInteger(version, "schemaVersion");
            if (number != SCHEMA_VERSION) throw new HostDataException("unsupported snapshot schemaVersion " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ReadSchema1(root, model);
        }
        Validate(model);
        return model;
    }

    private static void ReadSchema1(JsonObject root, SnapshotModel model)
    {
        var progress = Group(root, "progress");
        var wallet = Group(root, "wallet");
        var lives = Group(root, "lives");
        var ownership = Group(root, "ownership");
        ReadProgress(progress, model);
        ReadWallet(wallet, model);
        ReadLives(lives, model);
        ReadOwnership(ownership, model);
        ReadTopLevel(root, model);
    }

    private static void ReadOlderLayout(JsonObject root, SnapshotModel model)
    {
        if (root.TryGetPropertyValue("progress", out var progress))
        {
            if (HostJson.IsInteger(progress)) model.MaxLevel = Int32(progress, "progress");
            else if (progress is JsonObject group)
            {
                var maxLevel = OptionalInt32(group, "maxLevel");
                var level = OptionalInt32(group, "level");
                model.MaxLevel = maxLevel ?? level ?? 0;
                model.HighScore = OptionalInt32(group, "highScore") ?? 0;
                model.SelectedSkins = IntegerList(group, "selectedSkins");
            }
            else throw new HostDataException("snapshot.progress has an unsupported type");
        }
        if (root.TryGetPropertyValue("wallet", out var wallet))
        {
            if (HostJson.IsInteger(wallet)) model.Coins = Int32(wallet, "wallet");
            else if (wallet is JsonObject group) ReadWallet(group, model);
            else throw new HostDataException("snapshot.wallet has an unsupported type");
        }
        if (root.TryGetPropertyValue("lives", out var lives))
        {
            if (HostJson.IsInteger(lives)) model.LivesCount = Int32(lives, "lives");
            else if (lives is JsonObject group) ReadLives(group, model);
            else throw new HostDataException("snapshot.lives has an unsupported type");
        }
        if (root.TryGetPropertyValue("ownership", out var ownership))
        {
            if (HostJson.IsBoolean(ownership)) model.NoAds = HostJson.BooleanOf(ownership)!.Value;
            else if (ownership is JsonObject group) ReadOwnership(group, model);
            else throw new HostDataException("snapshot.ownership has an unsupported type");
        }
        ReadTopLevel(root, model);
    }
}
