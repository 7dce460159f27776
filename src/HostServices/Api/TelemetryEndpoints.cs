using System.Text.Json;
using System.Text.RegularExpressions;
using System.Security.Claims;
using HostServices.Data;

namespace HostServices.Api;

/// <summary>
/// Telemetry batches from signed-in clients. A batch is stored whole or not at all; every limit is checked before
/// anything is written: the body size, the number of events, each name, and each event's properties (a flat object of
/// short scalar values, at most 32 KiB). A value that carries a session token is refused, so neither a client fault
/// nor a client posting someone else's token can put a credential into the table: the caller's own token anywhere in a
/// value, anything shaped like a token (a run of 43 or more characters of the token alphabet that is not hex digits
/// only: a hash or an id is hex, a token almost never), and a value or run that is the token of any live session.
/// </summary>
internal static partial class TelemetryEndpoints
{
    /// <summary>
    /// The body limit is reached long before 100 events of full size: 256 KiB divided by 32 KiB is
    /// 8, and the surrounding JSON takes space as well.
    /// </summary>
    public const int BODY_LIMIT = 256 * 1024;
    public const int MAXIMUM_EVENTS = 100;
    public const int MAXIMUM_PROPERTIES_BYTES = 32 * 1024;
    public const int MAXIMUM_VALUE_LENGTH = 256;

    /// <summary>The length of a token the server issues: 32 random bytes in unpadded base64url.</summary>
    private const int TOKEN_LENGTH = 43;

    // Shorter text is no token anything here issues or ever issued; longer is no token the server accepts.
    private const int SHORTEST_CANDIDATE = 32;
    private const int LONGEST_CANDIDATE = 128;

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/telemetry", async (HttpRequest request, ClaimsPrincipal user, SessionStore sessions, TelemetryStore telemetry, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            var (body, error) = await ApiRequest.ReadObjectAsync(request, BODY_LIMIT, cancel);
            if (error != null) return error;
            if (!body.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                return ApiRequest.Error(400, "BAD_REQUEST", "events must be an array.");
            }
            if (events.GetArrayLength() > MAXIMUM_EVENTS) return ApiRequest.Error(413, "TOO_MANY_EVENTS", $"A batch holds at most {MAXIMUM_EVENTS} events.");
            var token = SessionAuthentication.BearerToken(request)!;
            var rows = new List<TelemetryRow>(events.GetArrayLength());
            var candidates = new List<(int Index, string Property, string Text)>();
            var index = 0;
            foreach (var item in events.EnumerateArray())
            {
                var problem = Check(item, token, index, candidates, out var row);
                if (problem != null) return ApiRequest.Error(400, "EVENT_INVALID", $"events[{index}]: {problem}");
                rows.Add(row!);
                index++;
            }
            var live = sessions.LiveAmong(candidates.Select(c => c.Text).ToHashSet(StringComparer.Ordinal));
            foreach (var candidate in candidates)
            {
                if (live.Contains(candidate.Text)) return ApiRequest.Error(400, "EVENT_INVALID", $"events[{candidate.Index}]: property {candidate.Property} holds a credential");
            }
            telemetry.Insert(accountId, rows);
            return Results.Json(new { accepted = rows.Count });
        });
    }

    private static string? Check(JsonElement item, string token, int index, List<(int, string, string)> candidates, out TelemetryRow? row)
    {
        row = null;
        if (item.ValueKind != JsonValueKind.Object) return "an event must be an object";
        var name = ApiRequest.String(item, "name");
        if (name == null || !NameRule().IsMatch(name)) return "name must match ^[a-z][a-z0-9_]{0,63}$";
        if (!item.TryGetProperty("properties", out var properties) || properties.ValueKind != JsonValueKind.Object) return "properties must be an object";
        foreach (var property in properties.EnumerateObject())
        {
            if (!NameRule().IsMatch(property.Name)) return "a property key must match ^[a-z][a-z0-9_]{0,63}$";
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.String:
                    var text = property.Value.GetString()!;
                    if (text.Length > MAXIMUM_VALUE_LENGTH) return $"property {property.Name} is longer than {MAXIMUM_VALUE_LENGTH} characters";
                    if (text.Contains(token, StringComparison.Ordinal) || !CollectTokenCandidates(text, property.Name, index, candidates)) return $"property {property.Name} holds a credential";
                    break;
                case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null:
                    break;
                default:
                    return $"property {property.Name} must be a string, number, boolean or null";
            }
        }
        var json = properties.GetRawText();
        if (System.Text.Encoding.UTF8.GetByteCount(json) > MAXIMUM_PROPERTIES_BYTES) return "properties exceed 32 KiB";
        long? clientMs = item.TryGetProperty("clientMs", out var ms) && ms.ValueKind == JsonValueKind.Number && ms.TryGetInt64(out var value) ? value : null;
        row = new TelemetryRow(name, JsonSerializer.Serialize(properties), clientMs);
        return null;
    }

    /// <summary>
    /// False when the value holds text shaped like a session token. Otherwise adds what could still be one to look up
    /// among the live sessions: the whole value and each run of the token alphabet, of 32 to 128 characters (a token
    /// is accepted up to 128).
    /// </summary>
    private static bool CollectTokenCandidates(string text, string property, int index, List<(int, string, string)> candidates)
    {
        var whole = text.Trim();
        if (whole.Length is >= SHORTEST_CANDIDATE and <= LONGEST_CANDIDATE) candidates.Add((index, property, whole));
        foreach (Match run in TokenAlphabetRun().Matches(text))
        {
            if (run.Length >= TOKEN_LENGTH && !HexOnly().IsMatch(run.Value)) return false;
            if (run.Length <= LONGEST_CANDIDATE && run.Value != whole) candidates.Add((index, property, run.Value));
        }
        return true;
    }

    [GeneratedRegex("[A-Za-z0-9_-]{32,}")]
    private static partial Regex TokenAlphabetRun();

    [GeneratedRegex("^(?:[0-9a-f]+|[0-9A-F]+)\\z")]
    private static partial Regex HexOnly();

    // \z, not $: $ also matches before a final line feed.
    [GeneratedRegex("^[a-z][a-z0-9_]{0,63}\\z")]
    private static partial Regex NameRule();
}
