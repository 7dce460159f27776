using System.Text.Json;

namespace HostSdk;

/// <summary>
/// One answer of the services: a status and a JSON body, or a transport failure (status 0: no connection, a time-out,
/// a certificate that is not the pinned one). The error code and message come from the server's error body.
/// </summary>
public sealed record ServiceResponse(int Status, JsonElement Body)
{
    /// <summary>The document version the answer names: its ETag, else a "version" member of the body; 0 when neither.</summary>
    public long Version { get; init; }

    /// <summary>How long the services asked to be left alone (their Retry-After), or null when they did not say.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public bool IsTransportFailure => Status == 0;

    public bool IsSuccess => Status is >= 200 and < 300;

    public string ErrorCode => Text("error");

    public string Message => Text("message");

    public string Text(string name) =>
        Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;

    public bool Flag(string name) =>
        Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;
}
