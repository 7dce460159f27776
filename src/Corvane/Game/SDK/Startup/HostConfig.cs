/*
 * Turns the host's JSON configuration text into typed settings, together with a verdict on whether
 * they may be used. Load is the way in: it builds the object around the raw text, runs Validate
 * and turns an exception into ValidationError. Validate goes top down through the root fields,
 * directGameCenter, ui and the optional telemetry, storing values as it reads them, so a rejected
 * config can be partly filled. Callers therefore need to check IsValid before relying on the other
 * properties.
 */
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The host configuration file "config/nvsdk_direct_config.json", validated. Loading never throws: it fills what it read
/// and stops at the first failure, whose message is <see cref="ValidationError"/>. The whole text travels to the SDK as
/// <see cref="RawJson"/>.
/// </summary>
public sealed class HostConfig
{
    public const string ContextLabel = "nvsdk_direct_config";
    public const string DefaultCloudSaveDataKey = "player_data";
    public const string DefaultThemeAsset = "config/nuvarosdk_theme.json";
    public const string RequiredPaymentBackendMode = "VERIFY_PURCHASE";

    private HostConfig(string rawJson) => RawJson = rawJson;

    public string RawJson { get; }

    public string GoogleWebClientId { get; private set; } = string.Empty;

    public string CloudSaveDataKey { get; private set; } = string.Empty;

    public string ProductCatalogAsset { get; private set; } = string.Empty;

    public string MergeRulesAsset { get; private set; } = string.Empty;

    public string PaymentBackendMode { get; private set; } = string.Empty;

    public string BaseUrl { get; private set; } = string.Empty;

    public string AppId { get; private set; } = string.Empty;

    public bool UiEnabled { get; private set; }

    public string ThemeAsset { get; private set; } = string.Empty;

    public string ValidationError { get; private set; } = string.Empty;

    public bool IsValid => ValidationError.Length == 0;

    /// <summary>The service the catalog cache is keyed by.</summary>
    public string EnvironmentKey => BaseUrl ?? string.Empty;

    public string AppKey => AppId ?? string.Empty;

    /// <summary>
    /// A null text becomes an empty RawJson and fails as "config is empty", so the caller gets an
    /// object in either case.
    /// </summary>
    public static HostConfig Load(string? rawJson)
    {
        var config = new HostConfig(rawJson ?? string.Empty);
        try
        {
            config.Validate(rawJson);
        }
        catch (HostDataException e)
        {
            config.ValidationError = e.Message;
        }
        catch (Exception e)
        {
            // Only the exception's type name is kept, so its message, which might quote config
            // text, stays out of ValidationError.
            config.ValidationError = "config validation failed: " + e.GetType().Name;
        }
        return config;
    }

    private void Validate(string? rawJson)
    {
        if (string.IsNullOrWhiteSpace(rawJson)) throw new HostDataException("config is empty");
        var root = HostJson.ParseObject(rawJson, ContextLabel);
        // The key's presence alone is enough to fail, even with a null value.
        if (root.ContainsKey("gameServer")) throw new HostDataException("Proxy field gameServer is forbidden in Direct mode");
        if (root.ContainsKey("integrationMode")) throw new HostDataException("integrationMode is obsolete and forbidden");

        GoogleWebClientId = RequiredString(root, "googleWebClientId");
        CloudSaveDataKey = OptionalString(root, "cloudSaveDataKey", DefaultCloudSaveDataKey);
        ProductCatalogAsset = RequiredString(root, "productCatalogAsset");
        MergeRulesAsset = RequiredString(root, "mergeRulesAsset");
        PaymentBackendMode = RequiredString(root, "paymentBackendMode");

        if (root["directGameCenter"] is not JsonObject direct) throw new HostDataException("directGameCenter object is missing");
        BaseUrl = RequiredString(direct, "baseUrl");
        AppId = RequiredString(direct, "appId");
        var appSecret = RequiredString(direct, "appSecret");
        // Registered before the length check, so a secret that is then rejected is already known
        // to the diagnostics. It gets no property of its own but remains part of RawJson.
        HostDiagnostics.RegisterSecret(appSecret);
        if (appSecret.Length < 16) throw new HostDataException("directGameCenter.appSecret is invalid");
        if (!IsAbsoluteHttps(BaseUrl)) throw new HostDataException("directGameCenter.baseUrl must be an absolute HTTPS URL");

        if (root["ui"] is not JsonObject ui) throw new HostDataException("ui object is missing");
        UiEnabled = OptionalBoolean(ui, "enabled", true);
        ThemeAsset = OptionalString(ui, "themeAsset", DefaultThemeAsset);
        // A missing "enabled" counts as true and an explicit false ends here, so UiEnabled is true
        // in every valid config.
        if (!UiEnabled) throw new HostDataException("ui.enabled must be true for this host");

        // Telemetry may be left out; once it is an object, both its fields are required. They are
        // checked but not stored, and reach the SDK through RawJson.
        if (root["telemetry"] is JsonObject telemetry)
        {
            var telemetryUrl = RequiredString(telemetry, "baseUrl");
            var eventKey = RequiredString(telemetry, "eventKey");
            HostDiagnostics.RegisterSecret(eventKey);
            if (!IsAbsoluteHttps(telemetryUrl)) throw new HostDataException("telemetry.baseUrl must be HTTPS");
            // Eight characters is the shortest key accepted.
            if (eventKey.Length <= 7) throw new HostDataException("telemetry.eventKey is invalid");
        }

        // The comparison is case-sensitive: "verify_purchase" is refused.
        if (!string.Equals(PaymentBackendMode, RequiredPaymentBackendMode, StringComparison.Ordinal))
            throw new HostDataException("paymentBackendMode must be VERIFY_PURCHASE for this host (project decision Q7)");
        // Takes the raw text rather than the parsed fields, so values not read above are covered
        // too.
        if (HostJson.ContainsForbiddenTemplateValue(rawJson)) throw new HostDataException("config contains a template placeholder");
    }

    private static bool IsAbsoluteHttps(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) &&
        string.Equals(uri.Scheme.ToLowerInvariant(), "https", StringComparison.Ordinal) &&
        !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// Whitespace alone is refused, but an accepted value is returned untrimmed. Errors name the
    /// key without its parent object, so "baseUrl" can mean directGameCenter or telemetry.
    /// </summary>
    private static string RequiredString(JsonObject owner, string key)
    {
        var node = owner[key];
        if (!HostJson.IsString(node)) throw new HostDataException(key + " must be a string");
        var value = node!.GetValue<string>();
        if (string.IsNullOrWhiteSpace(value)) throw new HostDataException(key + " must not be empty");
        return value;
    }

    /// <summary>
    /// The fallback covers an absent key and "", whereas "  " is returned as it stands.
    /// </summary>
    private static string OptionalString(JsonObject owner, string key, string fallback)
    {
        if (!owner.TryGetPropertyValue(key, out var node)) return fallback;
        if (!HostJson.IsString(node)) throw new HostDataException(key + " must be a string");
        var value = node!.GetValue<string>();
        return value.Length == 0 ? fallback : value;
    }

    private static bool OptionalBoolean(JsonObject owner, string key, bool fallback)
    {
        if (!owner.TryGetPropertyValue(key, out var node)) return fallback;
        // A null from BooleanOf means the value is present but not a boolean, which fails instead
        // of using the fallback.
        return HostJson.BooleanOf(node) ?? throw new HostDataException(key + " must be a boolean");
    }
}
