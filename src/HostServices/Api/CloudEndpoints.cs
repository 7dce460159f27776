using System.Globalization;
using System.Security.Claims;
using System.Text;
using System.Text.Json;
using HostServices.Data;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;

namespace HostServices.Api;

/// <summary>
/// The signed-in account's cloud document. GET answers it with its version as the ETag; PUT stores a new one only
/// when If-Match names the stored version (no If-Match: the account has none yet), otherwise 409 with the stored
/// version, so the client downloads, merges and retries. The server checks the document is a JSON object within
/// the size limit and never looks further: merging is the client's.
/// </summary>
internal static class CloudEndpoints
{
    private const string PATH = "/cloud/snapshot";

    public static void Map(RouteGroupBuilder v1, ILogger log)
    {
        v1.MapGet(PATH, (ClaimsPrincipal user, HttpResponse response, CloudSnapshotStore cloud) =>
        {
            var accountId = user.AccountId();
            var snapshot = cloud.Find(accountId);
            if (snapshot == null) return ApiRequest.Error(StatusCodes.Status404NotFound, "NO_SNAPSHOT", "This account has no cloud snapshot yet.");
            response.Headers.ETag = Tag(snapshot.Version);
            response.Headers.CacheControl = "no-store";
            return Results.Text(snapshot.Document, "application/json", Encoding.UTF8);
        });

        v1.MapPut(PATH, async (HttpRequest request, HttpResponse response, ClaimsPrincipal user, CloudSnapshotStore cloud, DailyCountStore counts, IOptions<HostServerOptions> options, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            if (!TryReadIfMatch(request, out var basedOn))
            {
                return ApiRequest.Error(400, "IF_MATCH_INVALID", "If-Match must be one version the server answered, as \"N\" (or absent for the first upload).");
            }
            var limit = options.Value.CloudDocumentLimit;
            var bytes = await ApiRequest.ReadBoundedAsync(request, limit, cancel);
            if (bytes == null) return ApiRequest.Error(StatusCodes.Status413PayloadTooLarge, "SNAPSHOT_TOO_LARGE", $"A cloud snapshot holds at most {limit} bytes.");
            var document = JsonObjectText(bytes);
            if (document == null) return ApiRequest.Error(400, "BAD_REQUEST", "The snapshot must be a JSON object in UTF-8.");

            var result = cloud.TryWrite(accountId, basedOn, document);
            if (result.Version > 0) response.Headers.ETag = Tag(result.Version);
            if (!result.Stored)
            {
                log.LogInformation("cloud snapshot conflict {AccountId}: based on {BasedOn}, stored {Version}", accountId, basedOn ?? 0, result.Version);
                counts.Add(DailyCountStore.CLOUD_CONFLICT);
                return Results.Json(new
                {
                    error = "VERSION_CONFLICT",
                    message = "The cloud snapshot changed since this version; download it, merge and upload again.",
                    version = result.Version,
                }, statusCode: StatusCodes.Status409Conflict);
            }
            log.LogInformation("cloud snapshot stored {AccountId} version {Version} ({Bytes} bytes)", accountId, result.Version, bytes.Length);
            return Results.Json(new { version = result.Version }, statusCode: basedOn == null ? StatusCodes.Status201Created : StatusCodes.Status200OK);
        });
    }

    private static string Tag(long version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    /// <summary>
    /// No If-Match is a first upload (null); otherwise exactly one strong tag holding a positive version, which matches
    /// only when it is the ETag's text exactly. A weak tag,
    /// "*" or a list is refused: each would let a client overwrite a document it never saw.
    /// </summary>
    private static bool TryReadIfMatch(HttpRequest request, out long? basedOn)
    {
        basedOn = null;
        var values = request.Headers[HeaderNames.IfMatch];
        if (values.Count == 0) return true;
        if (values.Count != 1) return false;
        var text = values[0]!.Trim();
        if (text.Length < 3 || text.Length > 21 || text[0] != '"' || text[^1] != '"') return false;
        var digits = text[1..^1];
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return false;
        }
        if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1) return false;
        // Only the tag's exact text names a version: "021" is well formed but is not the "21" the server answered, so
        // it is based on no stored version (0 is never one) and meets the stored document as a conflict.
        basedOn = Tag(version) == text ? version : 0;
        return true;
    }

    /// <summary>The body as text when it is strict UTF-8 holding one JSON object; null otherwise.</summary>
    private static string? JsonObjectText(byte[] bytes)
    {
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            return document.RootElement.ValueKind == JsonValueKind.Object ? text : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
