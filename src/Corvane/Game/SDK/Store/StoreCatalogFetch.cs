/*
 * Reads the SDK's JSON reply in one pass: Parse copies the reply's fields, then derives from them
 * whether the catalog data is usable and whether a retry makes sense; malformed JSON comes back as
 * a failed result, not a HostDataException.
 */
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's answer to a store catalog request, read: whether it is usable, its error and whether to try again.</summary>
public sealed class StoreCatalogFetch
{
    public const string ResponseInvalid = "STORE_RESPONSE_INVALID";

    public bool Ok { get; private set; }

    public int HttpStatus { get; private set; } = -1;

    public string ErrorCode { get; private set; } = string.Empty;

    public string Message { get; private set; } = string.Empty;

    public JsonObject? Data { get; private set; }

    public bool Retryable { get; private set; }

    public static StoreCatalogFetch Parse(string? resultJson)
    {
        var fetch = new StoreCatalogFetch();
        JsonObject root;
        try
        {
            root = HostJson.ParseObject(resultJson, "store_catalog_result");
        }
        catch (HostDataException)
        {
            fetch.ErrorCode = ResponseInvalid;
            return fetch;
        }
        fetch.HttpStatus = HostJson.TryInt32Of(root["httpStatus"]) ?? -1;
        var code = HostJson.TryInt32Of(root["code"]) ?? -1;
        fetch.ErrorCode = HostJson.StringOf(root["error_code"]) ?? string.Empty;
        fetch.Message = HostJson.StringOf(root["message"]) ?? string.Empty;
        fetch.Data = root["data"] as JsonObject;
        // An HTTP success alone is not enough: the body must also carry an integer code of 0, no
        // error_code and an object under data.
        fetch.Ok = fetch.HttpStatus is >= 200 and <= 299 && HostJson.IsInteger(root["code"]) && code == 0 &&
                   fetch.ErrorCode.Length == 0 && fetch.Data != null;
        // A reply with status 200 and code 0 but no data object ends here as
        // STORE_RESPONSE_INVALID, which is not retried.
        if (!fetch.Ok && fetch.ErrorCode.Length == 0) fetch.ErrorCode = ResponseInvalid;
        // STORE_HTTP_ERROR is worth another try at 503, but not at 404.
        fetch.Retryable = fetch.ErrorCode == "NETWORK_ERROR" || (fetch.ErrorCode == "STORE_HTTP_ERROR" && fetch.HttpStatus >= 500);
        return fetch;
    }
}
