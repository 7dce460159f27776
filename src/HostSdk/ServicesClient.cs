using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace HostSdk;

/// <summary>The host services' API over the pinned connection; every call answers a <see cref="ServiceResponse"/> and never throws for the network.</summary>
public sealed class ServicesClient : IDisposable
{
    /// <summary>
    /// One client serves all calls until Dispose. Its default headers are set only in the
    /// constructor; whatever differs per call goes on the request.
    /// </summary>
    private readonly HttpClient http;
    private readonly string appId;

    public ServicesClient(Uri baseUrl, string pin, TimeSpan timeout, string appId)
    {
        http = PinnedHttp.CreateClient(baseUrl, pin, timeout);
        // The server answers gift-code refusals in the player's language where it has one.
        var language = System.Globalization.CultureInfo.CurrentUICulture.Name;
        if (language.Length > 0) http.DefaultRequestHeaders.AcceptLanguage.TryParseAdd(language);
        // The server logs the game versions it sees and may ask an old one to update.
        http.DefaultRequestHeaders.UserAgent.TryParseAdd(UserAgent);
        // The app id names the client; it is not a credential and the server grants nothing on it.
        this.appId = appId;
    }

    /// <summary>The game's name and version, then the system it runs on: <c>Corvane/1.4.0 (Linux; X64)</c>.</summary>
    public static string UserAgent { get; } =
        $"Corvane/{Ludix.Core.Application.Version} ({OperatingSystemName}; {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture})";

    private static string OperatingSystemName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    public Task<ServiceResponse> HealthAsync(CancellationToken cancel) => SendAsync(HttpMethod.Get, "health", null, null, cancel);

    public Task<ServiceResponse> CreateAccountAsync(string name, string password, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/accounts", null, Payload.Of(("name", name), ("password", password)), cancel);

    public Task<ServiceResponse> SignInAsync(string name, string password, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/sessions", null, Payload.Of(("name", name), ("password", password)), cancel);

    /// <summary>
    /// Sends an empty JSON object, not null, so that the request still carries a JSON content type.
    /// </summary>
    public Task<ServiceResponse> GuestAsync(CancellationToken cancel) => SendAsync(HttpMethod.Post, "v1/guests", null, "{}", cancel);

    /// <summary>Gives the signed-in guest a name and a password; the account, and the session, stay the same.</summary>
    public Task<ServiceResponse> UpgradeGuestAsync(string token, string name, string password, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/account/upgrade", token, Payload.Of(("name", name), ("password", password)), cancel);

    public Task<ServiceResponse> SessionAsync(string token, CancellationToken cancel) => SendAsync(HttpMethod.Get, "v1/session", token, null, cancel);

    /// <summary>
    /// Same path as SessionAsync; only the verb separates reading the session from ending it.
    /// </summary>
    public Task<ServiceResponse> RevokeAsync(string token, CancellationToken cancel) => SendAsync(HttpMethod.Delete, "v1/session", token, null, cancel);

    /// <summary>The published words of a terms version; they name no account, so they need no session.</summary>
    public Task<ServiceResponse> TermsTextAsync(string version, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, "v1/terms/" + Uri.EscapeDataString(version), null, null, cancel);

    public Task<ServiceResponse> AcceptTermsAsync(string token, string version, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/terms", token, Payload.Of(("version", version)), cancel);

    /// <summary>
    /// The batch is sent as given, so the caller must pass finished JSON.
    /// </summary>
    public Task<ServiceResponse> SendTelemetryAsync(string token, string batchJson, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/telemetry", token, batchJson, cancel);

    /// <summary>
    /// Keep the answer's Version with the document: it is what PutSnapshotAsync takes as basedOn.
    /// </summary>
    public Task<ServiceResponse> GetSnapshotAsync(string token, CancellationToken cancel) => SendAsync(HttpMethod.Get, "v1/cloud/snapshot", token, null, cancel);

    /// <summary>Uploads the document over the version it was based on; no version is the account's first upload.</summary>
    public Task<ServiceResponse> PutSnapshotAsync(string token, string json, long? basedOn, CancellationToken cancel) =>
        SendAsync(HttpMethod.Put, "v1/cloud/snapshot", token, json, cancel, basedOn);

    /// <summary>The current store catalog; it names no account, so it needs no session.</summary>
    public Task<ServiceResponse> GetStoreCatalogAsync(CancellationToken cancel) => SendAsync(HttpMethod.Get, "v1/store/catalog", null, null, cancel);

    /// <summary>An order for the product at the server's price; the same client purchase id answers the same order.</summary>
    public Task<ServiceResponse> CreateOrderAsync(string token, string productId, string clientPurchaseId, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/store/orders", token, Payload.Of(("productId", productId), ("clientPurchaseId", clientPurchaseId)), cancel);

    /// <summary>Pays an order now ("pay", a receipt) or later ("later"); paying an order again answers its transaction.</summary>
    public Task<ServiceResponse> PayAsync(string token, string orderId, string method, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/store/payments", token, Payload.Of(("orderId", orderId), ("method", method)), cancel);

    public Task<ServiceResponse> VerifyReceiptAsync(string token, string receipt, string productId, string priceUsd, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/store/receipts/verify", token, Payload.Of(("receipt", receipt), ("productId", productId), ("priceUsd", priceUsd)), cancel);

    /// <summary>
    /// The key is escaped because it is part of the path: "a/b" becomes "a%2Fb" and stays one
    /// segment.
    /// </summary>
    public Task<ServiceResponse> FinishTransactionAsync(string token, string transactionKey, bool delivered, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/store/transactions/" + Uri.EscapeDataString(transactionKey) + "/finish", token, Payload.Of(("delivered", delivered)), cancel);

    public Task<ServiceResponse> UnfinishedTransactionsAsync(string token, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, "v1/store/transactions/unfinished", token, null, cancel);
    /// <summary>Redeems a gift code; the same request id always answers the same transaction.</summary>
    public Task<ServiceResponse> RedeemAsync(string token, string code, string requestId, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/giftcodes/redeem", token, Payload.Of(("code", code), ("requestId", requestId)), cancel);

    public async Task<ServiceResponse> SendAsync(HttpMethod method, string path, string? token, string? json, CancellationToken cancel, long? ifMatch = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (ifMatch != null) request.Headers.TryAddWithoutValidation("If-Match", "\"" + ifMatch.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"");
        request.Headers.Add("X-Client-App", appId);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        try
        {
            using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            var body = Parse(bytes);
            return new ServiceResponse((int)response.StatusCode, body) { Version = VersionOf(response, body), RetryAfter = RetryAfterOf(response) };
        }
        catch (Exception e) when (e is HttpRequestException or IOException || (e is TaskCanceledException && !cancel.IsCancellationRequested))
        {
            return new ServiceResponse(0, default);
        }
    }

    private static TimeSpan? RetryAfterOf(HttpResponseMessage response) => response.Headers.RetryAfter switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } => date - DateTimeOffset.UtcNow,
        _ => null,
    };

    private static long VersionOf(HttpResponseMessage response, JsonElement body)
    {
        var tag = response.Headers.ETag?.Tag;
        // The tag includes its quotes: for "12" the length is 4 and the slice from 1 of length 2
        // gives 12. An empty quoted tag has length 2 and is skipped. NumberStyles.None takes
        // digits only, so a sign, a space or a hash falls through to the body.
        if (tag != null && tag.Length > 2 && long.TryParse(tag.AsSpan(1, tag.Length - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version)) return version;
        return body.ValueKind == JsonValueKind.Object && body.TryGetProperty("version", out var member) && member.TryGetInt64(out version) ? version : 0;
    }

    /// <summary>
    /// Invalid JSON, such as an HTML error page, gives a default element instead of an exception,
    /// so the HTTP status still reaches the caller.
    /// </summary>
    private static JsonElement Parse(byte[] bytes)
    {
        if (bytes.Length == 0) return default;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            // The clone outlives the document, whose memory is released when this method returns;
            // the bare root element would throw on later use.
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return default;
        }
    }

    /// <summary>
    /// A call started after this throws ObjectDisposedException, which SendAsync does not catch;
    /// StoreCatalogRequests answers it as a shutdown.
    /// </summary>
    public void Dispose() => http.Dispose();
}
