using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ludix.Diagnostics;

namespace NuvaroSDK.Host;

/// <summary>
/// The one way the host layer reports what happens: log lines, and telemetry through the SDK once the bootstrap is
/// ready. Only a fixed set of property keys passes, text values are cut to 64 characters without line breaks, and the
/// deployment's credentials are masked wherever they would appear, so no secret reaches a log or telemetry.
/// </summary>
public static class HostDiagnostics
{
    public const string Prefix = "[NuvaroSDK][Host]";
    public const int MaxValueLength = 64;
    public const int MaxPropertiesBytes = 32768;
    public const int MaxLogLineLength = 2048;
    public const string SecretMask = "***";

    /// <summary>The property keys that pass; any other key is dropped.</summary>
    public static readonly IReadOnlyCollection<string> AllowedKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "operation_id", "phase", "reason", "schema_version", "result", "error_code", "snapshot_bytes", "snapshot_hash8",
        "product_id", "slot_id", "transaction_key_hash8", "reward_valid_count", "reward_skipped_count", "revision",
        "source", "stale", "attempt_id", "state", "status", "count", "duration_ms", "message_length", "message_hash8",
        "level",
    };

    // \z, not $: $ also matches before a final line feed.
    private static readonly Regex EventName = new("^[a-z][a-z0-9_]{0,63}\\z", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>
    /// Whether the bootstrap is ready, so telemetry may go to the SDK. The executable wires this in once for the process
    /// (it outlives the restarts of the game in it); until then telemetry reaches the log only.
    /// </summary>
    public static Func<bool>? ReadyProbe { get; set; }

    /// <summary>Masks a credential wherever it would appear in a diagnostic. Blank values are ignored.</summary>
    public static void RegisterSecret(string? value)
    {
        // The credentials are the running game's: a cold start forgets them with the rest of its online layer.
        var secrets = OnlineRuntime.Current.Secrets;
        if (string.IsNullOrWhiteSpace(value) || secrets.Contains(value)) return;
        secrets.Add(value);
    }

    /// <summary>A telemetry event: checked, cleaned, logged, and sent to the SDK once the bootstrap is ready.</summary>
    public static void Track(string? name, IEnumerable<KeyValuePair<string, object?>>? fields = null)
    {
        if (string.IsNullOrEmpty(name) || !EventName.IsMatch(name))
        {
            Log.Warning(Prefix + " invalid diagnostic event name rejected");
            return;
        }
        var properties = PropertiesText(Clean(fields));
        if (HostJson.Utf8ByteCount(properties) > MaxPropertiesBytes)
        {
            Log.Warning(Prefix + " diagnostic event dropped: properties exceed 32 KiB");
            return;
        }
        Log.Info(Prefix + " " + name + " " + properties);
        if (!IsReady()) return;
        try
        {
            NuvaroSdkLudix.TrackEvent(name, properties);
        }
        catch (Exception)
        {
            // Telemetry must never disturb the flow that reports it.
        }
    }

    /// <summary>A log line only; level is "error", "warn" or "info".</summary>
    public static void LogSanitized(string? level, string? name, IEnumerable<KeyValuePair<string, object?>>? fields = null)
    {
        var line = Prefix + "[" + level + "] " + name + " " + PropertiesText(Clean(fields));
        line = Mask(line);
        if (line.Length > MaxLogLineLength) line = line[..MaxLogLineLength] + "...";
        switch (level)
        {
            case "error":
                Log.Error(line);
                break;
            case "warn":
                Log.Warning(line);
                break;
            default:
                Log.Info(line);
                break;
        }
    }

    /// <summary>The allowed entries in their order, text cut and freed of line breaks; numbers and booleans unchanged.</summary>
    public static List<KeyValuePair<string, object?>> Clean(IEnumerable<KeyValuePair<string, object?>>? fields)
    {
        var result = new List<KeyValuePair<string, object?>>();
        if (fields == null) return result;
        foreach (var (key, value) in fields)
        {
            if (key == null || !AllowedKeys.Contains(key)) continue;
            object cleaned = value switch
            {
                null => string.Empty,
                string text => Sanitize(text, MaxValueLength),
                int or long or bool or float or double => value,
                _ => Sanitize(Convert.ToString(value, CultureInfo.InvariantCulture), MaxValueLength),
            };
            var index = result.FindIndex(entry => entry.Key == key);
            if (index >= 0) result[index] = new(key, cleaned);
            else result.Add(new(key, cleaned));
        }
        return result;
    }

    /// <summary>Line breaks and tabs become spaces, credentials are masked, and text longer than the limit is cut with "...".</summary>
    public static string Sanitize(string? value, int maxLength)
    {
        if (string.IsNullOrEmpty(value)) return string.Empty;
        var text = Mask(value.Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' '));
        return text.Length > maxLength ? text[..maxLength] + "..." : text;
    }

    /// <summary>The cleaned properties as a compact JSON object, keys in their order.</summary>
    public static string PropertiesText(List<KeyValuePair<string, object?>> cleaned)
    {
        var text = new StringBuilder("{");
        for (var i = 0; i < cleaned.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append('"').Append(Json.Escape(cleaned[i].Key)).Append("\":");
            switch (cleaned[i].Value)
            {
                case bool b:
                    text.Append(b ? "true" : "false");
                    break;
                case int or long:
                    text.Append(Convert.ToString(cleaned[i].Value, CultureInfo.InvariantCulture));
                    break;
                case float f:
                    text.Append(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null");
                    break;
                case double d:
                    text.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null");
                    break;
                default:
                    text.Append('"').Append(Json.Escape(cleaned[i].Value as string)).Append('"');
                    break;
            }
        }
        return text.Append('}').ToString();
    }

    public static void SnapshotBuilt(string? json) => Track("host_cloud_snapshot_built",
    [
        new("phase", "initial_sync"),
        new("snapshot_bytes", HostJson.Utf8ByteCount(json)),
        new("snapshot_hash8", HostJson.Hash8(json)),
        new("schema_version", 1),
    ]);

    public static void SyncState(string? state, string? errorCode) => Track("host_cloud_sync_state",
    [
        new("phase", "merge"),
        new("state", state),
        new("error_code", errorCode ?? string.Empty),
    ]);

    /// <summary>The order id is taken for the callers' convenience and never reported.</summary>
    public static void PurchaseResult(string? result, string? productId, string? transactionKey, int validCount, int skippedCount,
        string? errorCode, string? slotId, string? orderId) => Track("host_purchase_result",
    [
        new("reason", "purchase_result"),
        new("result", result),
        new("product_id", productId ?? string.Empty),
        new("slot_id", string.IsNullOrEmpty(slotId) ? "unknown" : slotId),
        new("transaction_key_hash8", HostJson.Hash8(transactionKey)),
        new("reward_valid_count", validCount),
        new("reward_skipped_count", skippedCount),
        new("error_code", errorCode ?? string.Empty),
    ]);

    public static void RedeemResult(string? result, string? transactionKey, int validCount, int skippedCount, string? errorCode,
        string? slotId) => Track("host_redeem_result",
    [
        new("reason", "redeem_result"),
        new("result", result),
        new("slot_id", string.IsNullOrEmpty(slotId) ? "unknown" : slotId),
        new("transaction_key_hash8", HostJson.Hash8(transactionKey)),
        new("reward_valid_count", validCount),
        new("reward_skipped_count", skippedCount),
        new("error_code", errorCode ?? string.Empty),
    ]);

    /// <summary>Forgets the registered credentials; the next start registers them again from its configuration.</summary>
    public static void ResetForColdStart() => OnlineRuntime.Peek()?.Secrets.Clear();

    /// <summary>What the diagnostics report of the SDK's events: cloud states, telemetry states and the SDK's own log lines.</summary>
    internal static void AddEventRoutes(SdkEventTable events)
    {
        events.On(SdkEvents.CloudSyncStateChanged, CloudSyncStatePayload.Read, static state => SyncState(state.State, state.ErrorCode));
        events.On(SdkEvents.TelemetryStateChanged, TelemetryStatePayload.Read, static telemetry => LogSanitized("info", "host_cloud_sync_state",
            HostFields.Of("phase", "telemetry", "state", telemetry.State, "error_code", telemetry.ErrorCode)));
        events.On(SdkEvents.SdkLog, SdkLogPayload.Read, LogSdkLine);
    }

    /// <summary>The SDK's own log line, reported by its length and hash only: its text may carry anything.</summary>
    private static void LogSdkLine(SdkLogPayload line)
    {
        var level = line.Level ?? "info";
        var logLevel = level == "error" ? "error" : level == "warn" ? "warn" : "info";
        LogSanitized(logLevel, "sdk_log", HostFields.Of("source", line.Tag, "message_length", line.Message.Length, "message_hash8", HostJson.Hash8(line.Message)));
    }

    private static bool IsReady()
    {
        try
        {
            return ReadyProbe?.Invoke() ?? false;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static string Mask(string text)
    {
        var secrets = OnlineRuntime.Peek()?.Secrets;
        if (secrets == null) return text;
        foreach (var secret in secrets)
            text = text.Replace(secret, SecretMask, StringComparison.Ordinal);
        return text;
    }
}
