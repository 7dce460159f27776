using System.Text.Json;

namespace NuvaroSDK;

/// <summary>
/// Keeps the deployment's credentials (the app secret and the event key of the configuration) out of log lines, even
/// when a failing SDK quotes them back in its error message.
/// </summary>
internal static class SecretRedactor
{
    public const string Mask = "***";

    public static string Redact(string? message, string? configJson)
    {
        if (string.IsNullOrEmpty(message)) return string.Empty;
        foreach (var secret in SecretsOf(configJson))
            message = message.Replace(secret, Mask, StringComparison.Ordinal);
        return message;
    }

    private static List<string> SecretsOf(string? configJson)
    {
        var secrets = new List<string>(2);
        if (string.IsNullOrWhiteSpace(configJson)) return secrets;
        try
        {
            using var document = JsonDocument.Parse(configJson);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return secrets;
            Add(secrets, root, "directGameCenter", "appSecret");
            Add(secrets, root, "telemetry", "eventKey");
        }
        catch (JsonException)
        {
            // A configuration that does not parse carries no secret the SDK could have read either.
        }
        return secrets;
    }

    private static void Add(List<string> secrets, JsonElement root, string section, string key)
    {
        if (root.TryGetProperty(section, out var part) && part.ValueKind == JsonValueKind.Object &&
            part.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            if (!string.IsNullOrEmpty(text)) secrets.Add(text);
        }
    }
}
