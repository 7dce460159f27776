using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HostSdk;

/// <summary>
/// One account's pending cloud upload on disk: whether local progress is waiting for the server, why, a counter of
/// marks (so an upload acknowledges only the marks it saw), and the last cloud version the server answered. It is
/// written atomically and readable by the user only; a damaged file counts as dirty, so progress is offered again.
/// </summary>
public sealed class CloudOutbox
{
    private readonly string path;
    private readonly object sync = new();

    public CloudOutbox(string dataDirectory, string accountId)
    {
        path = Path.Combine(dataDirectory, "nvsdk_sdk", "cloud", FileNameOf(accountId) + ".json");
    }

    public string FilePath => path;

    /// <summary>The file's state; missing is clean with no known version.</summary>
    public (bool Dirty, long Marks, long? Version, string Reasons) Read()
    {
        lock (sync)
        {
            if (!File.Exists(path)) return (false, 0, null, string.Empty);
            try
            {
                var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject;
                if (root != null)
                {
                    var dirty = root["dirty"]?.GetValue<bool>() ?? true;
                    var marks = root["marks"]?.GetValue<long>() ?? 0;
                    var version = root["version"]?.GetValue<long>();
                    var reasons = root["reasons"]?.GetValue<string>() ?? string.Empty;
                    return (dirty, marks, version is > 0 ? version : null, reasons);
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
            {
            }
            return (true, 0, null, string.Empty);
        }
    }

    /// <summary>Records that local progress waits for the server; on disk before this returns.</summary>
    public void Mark(string reason)
    {
        lock (sync)
        {
            var current = Read();
            var reasons = current.Reasons;
            foreach (var part in (reason.Length == 0 ? "unspecified" : reason).Split(','))
            {
                if (part.Length > 0 && !("," + reasons + ",").Contains("," + part + ",", StringComparison.Ordinal)) reasons = reasons.Length == 0 ? part : reasons + "," + part;
            }
            Write(true, current.Marks + 1, current.Version, reasons);
        }
    }

    /// <summary>The server holds the version uploaded after the marks counted up to <paramref name="marksSeen"/>; later marks stay dirty.</summary>
    public void Acknowledge(long marksSeen, long version)
    {
        lock (sync)
        {
            var current = Read();
            if (current.Marks == marksSeen) Write(false, current.Marks, version, string.Empty);
            else Write(true, current.Marks, version, current.Reasons);
        }
    }

    private void Write(bool dirty, long marks, long? version, string reasons)
    {
        var root = new JsonObject { ["dirty"] = dirty, ["marks"] = marks, ["version"] = version, ["reasons"] = reasons };
        OwnerOnlyFile.Write(path, Encoding.UTF8.GetBytes(root.ToJsonString()));
    }

    /// <summary>Account ids the server gives are file-name safe; anything else is named by its hash.</summary>
    internal static string FileNameOf(string accountId)
    {
        var safe = accountId.Length is > 0 and <= 64;
        foreach (var c in accountId) safe &= char.IsAsciiLetterOrDigit(c) || c is '_' or '-';
        return safe ? accountId : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(accountId)));
    }
}
