/*
 * Saves a client's progress with a conditional PUT and keeps the client's idea of the stored
 * version in step with the server's. SnapshotUnsettled carries the state between calls: it is set
 * before sending and cleared once the expected answer, or a later read of the stored version,
 * tells where the server stands. Settling uploads again if grants have arrived since the last
 * confirmed upload, so operations that can still grant something must settle before this one.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// Uploads the client's snapshot over the version it last saw, as the game saves its progress: the coins it was granted
/// and the gift and store transaction keys it processed. Nobody else writes the account's snapshot, so anything but
/// the next version is an error. An upload left unanswered is settled by reading the stored version back first.
/// </summary>
internal sealed class UploadOperation : LoadOperation
{
    private const string PATH = "v1/cloud/snapshot";

    public override string Name => "upload";

    public override async Task RunAsync(LoadClient client, LoadRun run, CancellationToken cancel)
    {
        // If the read-back fails, the flag stays set and the next call tries again; no upload is
        // sent over an unknown version.
        if (client.SnapshotUnsettled && !await SettleVersionAsync(client, run, cancel).ConfigureAwait(false)) return;
        using var request = new HttpRequestMessage(HttpMethod.Put, PATH) { Content = new ByteArrayContent(Document(client)) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // Read after settling, which may have raised the version by one.
        var basedOn = client.SnapshotVersion;
        // At version 0 there is nothing to match, so the header is left out and a 201 is expected.
        if (basedOn > 0) request.Headers.IfMatch.Add(new EntityTagHeaderValue(Tag(basedOn)));
        // Set before the send, so a time-out that throws leaves it set.
        client.SnapshotUnsettled = true;
        var answer = await client.SendAsync(request, measured: true, cancel).ConfigureAwait(false);
        var expected = basedOn + 1;
        // Over version 3 the answer must be 200 with tag "4" and version 4; a first upload must
        // give 201 and version 1. The body is parsed only once status and tag fit, so an error
        // page that is not JSON still reaches the message below.
        if (answer.Status != (basedOn == 0 ? 201 : 200) || answer.ETag != Tag(expected) || VersionOf(answer.Body) != expected)
        {
            run.Fail(client, Name, $"over version {basedOn} answered {answer.Status} {answer.ETag} {RedeemOperation.Shorten(answer.Body)}");
            return;
        }
        client.SnapshotUnsettled = false;
        client.SnapshotVersion = expected;
        client.Uploads++;
        // Still the number the document was built from, because a client runs one operation at a
        // time.
        client.UploadedGrants = client.GrantCount;
        client.Count(LoadOutcome.Uploaded);
    }

    /// <summary>The last upload carries every grant, so the stored snapshot can be checked against the ledger.</summary>
    public override Task SettleAsync(LoadClient client, LoadRun run, CancellationToken cancel) =>
        client.SnapshotUnsettled || client.Uploads == 0 || client.UploadedGrants != client.GrantCount ? RunAsync(client, run, cancel) : Task.CompletedTask;

    /// <summary>Reads the stored version after an unanswered upload: one higher means that upload was stored.</summary>
    private static async Task<bool> SettleVersionAsync(LoadClient client, LoadRun run, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, PATH);
        var answer = await client.SendAsync(request, measured: true, cancel).ConfigureAwait(false);
        // Stays 0 on a 404, meaning no snapshot is stored. The tag "7" with its quotes cut off
        // gives 7; a 200 without a usable tag is reported as an error.
        long stored = 0;
        if (answer.Status == 200 && answer.ETag is { Length: > 2 } tag) stored = long.Parse(tag[1..^1], NumberStyles.None, CultureInfo.InvariantCulture);
        else if (answer.Status != 404)
        {
            run.Fail(client, "snapshot read", $"answered {answer.Status} {RedeemOperation.Shorten(answer.Body)}");
            return false;
        }
        // With 3 as the last known version, 3 means the upload was not stored and 4 that it was.
        if (stored != client.SnapshotVersion && stored != client.SnapshotVersion + 1)
        {
            run.Fail(client, "snapshot read", $"found version {stored} where {client.SnapshotVersion} or the one after was stored");
            return false;
        }
        // UploadedGrants is left alone here, so settling may send one more upload to cover grants
        // not yet confirmed.
        if (stored == client.SnapshotVersion + 1) client.Uploads++;
        client.SnapshotVersion = stored;
        client.SnapshotUnsettled = false;
        client.Count(LoadOutcome.SnapshotRead);
        return true;
    }

    private static byte[] Document(LoadClient client)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The size is only a starting capacity; the stream grows when the keys need more.
        using var buffer = new MemoryStream(256 + (client.GrantCount * 40));
        // The writer must be disposed before ToArray, as its buffered bytes reach the stream only
        // on a flush.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("savedAt", now);
            writer.WriteStartObject("progress");
            writer.WriteNumber("maxLevel", client.Uploads + 1);
            writer.WriteEndObject();
            writer.WriteStartObject("wallet");
            writer.WriteNumber("coins", client.Coins);
            writer.WriteNumber("savedAt", now);
            writer.WriteEndObject();
            writer.WriteStartArray("processedRedeems");
            foreach (var key in client.GrantedKeys) writer.WriteStringValue(key);
            writer.WriteEndArray();
            writer.WriteStartArray("processedTransactions");
            foreach (var key in client.PurchasedKeys) writer.WriteStringValue(key);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The quotes belong to the entity tag: EntityTagHeaderValue rejects a bare number, and the
    /// answer's ETag is compared with them included.
    /// </summary>
    private static string Tag(long version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    /// <summary>
    /// A missing version gives -1, which no version counted up from 0 can equal.
    /// </summary>
    private static long VersionOf(string body)
    {
        using var document = JsonDocument.Parse(body);
        return document.RootElement.TryGetProperty("version", out var version) && version.TryGetInt64(out var value) ? value : -1;
    }
}
