using System.Text.Json;
using System.Text.Json.Nodes;
using Ludix.Storage;
using NuvaroSDK;
using NuvaroSDK.Bridge;

namespace HostSdk;

/// <summary>
/// The cloud save on SDK threads, one sync at a time: download and migrate the cloud snapshot, build the local one
/// through the game's provider, merge, apply what changed locally, upload over the version it was based on (a conflict
/// downloads again, reads the game again, merges, applies and tries again), and report each state through
/// "CloudSyncStateChanged". A dirty mark is kept in the account's outbox on disk until the server acknowledged an
/// upload that includes it. An empty local snapshot is never uploaded: the cloud's data is applied instead.
/// </summary>
internal sealed class CloudSync(string dataDirectory, Func<ServicesClient?> client, Func<ILudixSnapshotProvider?> provider, Action<string, string> raise, Func<SdkSession, bool> isCurrent)
{
    private const int MAXIMUM_CONFLICTS = 5;
    private const string EMPTY = "{}";

    private readonly SemaphoreSlim running = new(1, 1);

    // A mark and its "DIRTY", and a sync's last look at the outbox and its final state, each happen as one step: the
    // game then never sees an "IDLE" after a "DIRTY" whose mark that sync did not upload.
    private readonly object reporting = new();

    public CloudOutbox OutboxOf(string accountId) => new(dataDirectory, accountId);

    /// <summary>
    /// Keeps the mark on disk for the account, then tells the game the cloud is behind. The write runs on the shared disk
    /// lane after the game's own queued writes, and every sync waits for the lane before it looks at the outbox. A mark
    /// that cannot be written is reported as a local store failure, which closes the game's gate for the attempt.
    /// </summary>
    public void Mark(SdkSession session, string reason)
    {
        var outbox = OutboxOf(session.AccountId);
        DiskLane.Shared.Post(() =>
        {
            lock (reporting)
            {
                try
                {
                    outbox.Mark(reason);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    raise(SdkEvents.CloudSyncStateChanged, Payload.Of(("state", "ERROR"), ("errorCode", "LOCAL_STORE_ERROR")));
                    return;
                }
                raise(SdkEvents.CloudSyncStateChanged, Payload.Of(("state", "DIRTY")));
            }
        });
    }

    /// <summary>Completes when the marks handed over so far are on disk.</summary>
    public static Task MarksWritten() => DiskLane.Shared.WhenIdle();

    /// <summary>The first merge after sign-in: "MERGING", then "IDLE" or "ERROR" with its code.</summary>
    public Task FirstMergeAsync(SdkSession session, CancellationToken cancel) => RunAsync(session, true, cancel);

    /// <summary>Uploads what the outbox holds, unless another sync is running (it picks the mark up before it ends).</summary>
    public Task SaveAsync(SdkSession session, CancellationToken cancel) => RunAsync(session, false, cancel);

    private async Task RunAsync(SdkSession session, bool first, CancellationToken cancel)
    {
        await MarksWritten().ConfigureAwait(false);
        await running.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (first) raise(SdkEvents.CloudSyncStateChanged, Payload.Of(("state", "MERGING")));
            var outbox = OutboxOf(session.AccountId);
            string? error;
            var rounds = 0;
            do error = await SyncAsync(session, outbox, first && rounds == 0, cancel).ConfigureAwait(false);
            while (error == null && outbox.Read().Dirty && ++rounds < 3);
            lock (reporting)
            {
                if (error != null) raise(SdkEvents.CloudSyncStateChanged, Payload.Of(("state", "ERROR"), ("errorCode", error)));
                else raise(SdkEvents.CloudSyncStateChanged, Payload.Of(("state", outbox.Read().Dirty ? "DIRTY" : "IDLE")));
            }
        }
        finally
        {
            running.Release();
        }
    }

    /// <summary>One sync; null when it ended well, otherwise the failure code. The outbox stays dirty on every failure.</summary>
    private async Task<string?> SyncAsync(SdkSession session, CloudOutbox outbox, bool first, CancellationToken cancel)
    {
        var game = provider();
        var services = client();
        var state = outbox.Read();
        if (game == null || services == null) return null;
        if (!first && !state.Dirty) return null;

        // The first sync of a start always looks at the cloud; later ones upload over the version they know.
        JsonObject? cloud = null;
        var version = state.Version;
        if (first || version == null)
        {
            var download = await DownloadAsync(services, session, cancel).ConfigureAwait(false);
            if (download.Error != null) return download.Error;
            (cloud, version) = (download.Document, download.Version);
        }

        for (var attempt = 0; attempt < MAXIMUM_CONFLICTS; attempt++)
        {
            // A sign-out or a shut-down bridge during the download: nothing more reaches the game.
            cancel.ThrowIfCancellationRequested();
            if (!isCurrent(session)) return null;
            // Every attempt merges with the game's state as it is now: coins granted while an upload met a conflict
            // are in this read, and the marks counted before it are what an acknowledged upload covers.
            var marksSeen = outbox.Read().Marks;
            string local;
            try
            {
                local = game.buildSnapshot();
            }
            catch (Exception)
            {
                return "LOCAL_STORE_ERROR";
            }
            var merge = MergeAndApply(game, local, cloud);
            if (merge.Error != null) return merge.Error;
            if (merge.Upload == null)
            {
                outbox.Acknowledge(marksSeen, version ?? 0);
                return null;
            }
            var put = await services.PutSnapshotAsync(session.Token, merge.Upload, version, cancel).ConfigureAwait(false);
            if (put.IsSuccess)
            {
                outbox.Acknowledge(marksSeen, put.Version);
                return null;
            }
            if (put.Status != 409)
            {
                // The cloud is behind the merged state: keep that on disk so the next save or start offers it again.
                if (!outbox.Read().Dirty) outbox.Mark("upload_failed");
                return FailureOf(put);
            }
            var again = await DownloadAsync(services, session, cancel).ConfigureAwait(false);
            if (again.Error != null) return again.Error;
            (cloud, version) = (again.Document, again.Version);
        }
        return "CLOUD_UNAVAILABLE";
    }

    /// <summary>
    /// Migrates the cloud document, merges it with the local snapshot and applies the result when it differs from what
    /// the game holds. Upload is the merged text, or null when the cloud already holds it or there is nothing to keep.
    /// </summary>
    private static (string? Upload, string? Error) MergeAndApply(ILudixSnapshotProvider game, string local, JsonObject? cloud)
    {
        JsonObject localDocument;
        JsonObject? cloudDocument = null;
        try
        {
            localDocument = game.hasPersistableData(local) ? ParseObject(game.migrateSnapshot(local)) : new JsonObject();
        }
        catch (Exception)
        {
            return (null, "LOCAL_STORE_ERROR");
        }
        try
        {
            if (cloud != null)
            {
                var text = cloud.ToJsonString();
                if (game.hasPersistableData(text)) cloudDocument = ParseObject(game.migrateSnapshot(text));
            }
        }
        catch (Exception)
        {
            return (null, "CLOUD_UNMATCHED_FIELD");
        }

        JsonObject merged;
        try
        {
            merged = cloudDocument == null ? localDocument : SnapshotMerge.Merge(localDocument, cloudDocument);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            return (null, "MERGE_RULE_INVALID");
        }
        var mergedText = merged.Count == 0 ? EMPTY : merged.ToJsonString();
        if (mergedText == EMPTY) return (null, null);

        if (!JsonNode.DeepEquals(merged, localDocument))
        {
            try
            {
                game.applySnapshot(mergedText);
            }
            catch (Exception)
            {
                return (null, "LOCAL_STORE_ERROR");
            }
        }
        var upload = cloud != null && JsonNode.DeepEquals(merged, cloud) ? null : mergedText;
        return (upload, null);
    }

    private static async Task<(JsonObject? Document, long? Version, string? Error)> DownloadAsync(ServicesClient services, SdkSession session, CancellationToken cancel)
    {
        var response = await services.GetSnapshotAsync(session.Token, cancel).ConfigureAwait(false);
        if (response.Status == 404) return (null, null, null);
        if (!response.IsSuccess) return (null, null, FailureOf(response));
        if (response.Body.ValueKind != JsonValueKind.Object || response.Version < 1) return (null, null, "CLOUD_QUERY_FAILED");
        return ((JsonObject)JsonNode.Parse(response.Body.GetRawText())!, response.Version, null);
    }

    private static JsonObject ParseObject(string text) =>
        JsonNode.Parse(text) as JsonObject ?? throw new FormatException("The snapshot is not a JSON object.");

    private static string FailureOf(ServiceResponse response) => response.Status switch
    {
        0 => "CLOUD_TRANSPORT_ERROR",
        413 => "CLOUD_TOO_LARGE",
        _ => "CLOUD_UNAVAILABLE",
    };
}
