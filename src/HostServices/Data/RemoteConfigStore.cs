using System.Text;
using System.Text.Json;

namespace HostServices.Data;

/// <summary>The remote configuration the game reads at start, served as it was published.</summary>
public sealed class RemoteConfigStore(HostDatabase database, TimeProvider time) : PublishedDocumentStore(database, time, "remote_configs")
{
    /// <summary>The shipped and seed file's name (the data folder's copy an older server served).</summary>
    public const string FILE_NAME = "remote_config.json";

    public const int MAXIMUM_BYTES = 256 * 1024;

    /// <summary>
    /// Why the text cannot be published (every client would read it), or null: it must be one JSON object, the form
    /// the game cuts into its sections, within the size the server serves.
    /// </summary>
    public static string? Problem(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "it is empty";
        if (Encoding.UTF8.GetByteCount(text) > MAXIMUM_BYTES) return $"it is larger than {MAXIMUM_BYTES} bytes";
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : $"its root is {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
        }
        catch (JsonException e)
        {
            return "it is not JSON (" + e.Message.TrimEnd('.') + ")";
        }
    }
}
