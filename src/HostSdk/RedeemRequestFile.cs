using System.Text;
using System.Text.Json.Nodes;

namespace HostSdk;

/// <summary>
/// One account's gift-code requests whose answer has not reached the game yet: code → request id, in a small file only
/// the user can read. A redemption whose answer was lost (a time-out, a kill) is sent again with the same id when the
/// player enters the code again, so the server answers the transaction it already made instead of "already used",
/// and the game grants it once. A damaged file is read as empty.
/// </summary>
internal sealed class RedeemRequestFile(string dataDirectory, string accountId)
{
    private static readonly object sync = new();

    public string Path { get; } = System.IO.Path.Combine(dataDirectory, "nvsdk_sdk", "redeem", CloudOutbox.FileNameOf(accountId) + ".json");

    /// <summary>The request id still waiting for this code, or a new one, on disk before this returns.</summary>
    public string Begin(string code)
    {
        lock (sync)
        {
            var pending = Read();
            if (pending[code]?.GetValueKind() == System.Text.Json.JsonValueKind.String) return pending[code]!.GetValue<string>();
            var requestId = Guid.NewGuid().ToString("N");
            pending[code] = requestId;
            try
            {
                Write(pending);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not kept for a later entry, but this request still goes out and is answered.
            }
            return requestId;
        }
    }

    /// <summary>The request's answer is known: the next entry of the code is a new request.</summary>
    public void Finish(string code, string requestId)
    {
        lock (sync)
        {
            var pending = Read();
            if (pending[code]?.GetValueKind() != System.Text.Json.JsonValueKind.String || pending[code]!.GetValue<string>() != requestId) return;
            pending.Remove(code);
            try
            {
                Write(pending);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stale entry only makes the next entry of this code replay the answer it already had.
            }
        }
    }

    private JsonObject Read()
    {
        try
        {
            if (File.Exists(Path) && JsonNode.Parse(File.ReadAllBytes(Path)) is JsonObject stored) return stored;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
        }
        return new JsonObject();
    }

    private void Write(JsonObject pending) => OwnerOnlyFile.Write(Path, Encoding.UTF8.GetBytes(pending.ToJsonString()));
}
