/*
 * Checks which configuration texts HostConfig.Load refuses, the exact message it gives, and the
 * defaults an accepted text ends up with. Valid is the baseline that passes, and With parses it,
 * changes the named members and returns new text, so a message can be tied to the change that
 * caused it. Failures mixes such texts with raw ones that are blank, malformed or not an object.
 * The last test loads the configuration file from the test output folder instead.
 */
using System.Text.Json.Nodes;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

[Collection(EngineCollection.Name)]
public sealed class HostConfigTests
{
    /// <summary>
    /// Has to pass the checks itself, or rows built from it would report some other message than
    /// the one they are about. It leaves out cloudSaveDataKey, so the default for that member is
    /// covered too.
    /// </summary>
    private const string Valid = """
        {"googleWebClientId":"client","productCatalogAsset":"config/product_rewards.json","mergeRulesAsset":"m.json",
         "paymentBackendMode":"VERIFY_PURCHASE",
         "directGameCenter":{"baseUrl":"https://services.corvane-games.net","appId":"app","appSecret":"0123456789abcdef"},
         "ui":{"enabled":true},"telemetry":{"baseUrl":"https://t.corvane-games.net","eventKey":"12345678"}}
        """;

    /// <summary>The valid file with one member changed: a dotted path set to JSON text, or removed when the text is null.</summary>
    private static string With(params string?[] pathAndJson)
    {
        // Parsed anew on each call, so a change made for one row can't leak into the next.
        var root = JsonNode.Parse(Valid)!.AsObject();
        // Arguments come in pairs of path and JSON text; an odd count runs past the end of the
        // array.
        for (var i = 0; i < pathAndJson.Length; i += 2)
        {
            var parts = pathAndJson[i]!.Split('.');
            var owner = root;
            // Walks to the object that holds the last part. For "directGameCenter.appSecret" the
            // owner becomes directGameCenter and appSecret is the member changed. The parents must
            // exist as objects, while the last member may be new, as gameServer is.
            for (var p = 0; p < parts.Length - 1; p++) owner = owner[parts[p]]!.AsObject();
            // A C# null removes the member, while the text "null" keeps it with a JSON null value.
            // The integrationMode row needs the second form: the member's presence is refused,
            // whatever it holds. String values need their own quotes inside the text.
            if (pathAndJson[i + 1] == null) owner.Remove(parts[^1]);
            else owner[parts[^1]] = JsonNode.Parse(pathAndJson[i + 1]!);
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// A row with one change shows that a check exists; a row with two failing members also fixes
    /// which check comes first. The replace-with-key row has the marker in a member name, so the
    /// placeholder check has to look beyond values.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "  ", "config is empty" },
        { "[1]", "nvsdk_direct_config: root is not an object" },
        { "{", "nvsdk_direct_config: invalid JSON" },
        { "{\"a\":1,\"a\":2}", "nvsdk_direct_config: invalid JSON" },
        { With("gameServer", "{}"), "Proxy field gameServer is forbidden in Direct mode" },
        { With("integrationMode", "null"), "integrationMode is obsolete and forbidden" },
        { With("googleWebClientId", "5"), "googleWebClientId must be a string" },
        { With("googleWebClientId", "\" \""), "googleWebClientId must not be empty" },
        { With("cloudSaveDataKey", "false"), "cloudSaveDataKey must be a string" },
        { With("mergeRulesAsset", null), "mergeRulesAsset must be a string" },
        { With("directGameCenter", "\"x\""), "directGameCenter object is missing" },
        { With("directGameCenter.appSecret", "\"short\""), "directGameCenter.appSecret is invalid" },
        { With("directGameCenter.baseUrl", "\"http://services.corvane-games.net\""), "directGameCenter.baseUrl must be an absolute HTTPS URL" },
        // The base URL is checked before the ui object.
        { With("directGameCenter.baseUrl", "\"services\"", "ui", null), "directGameCenter.baseUrl must be an absolute HTTPS URL" },
        { With("ui", null), "ui object is missing" },
        { With("ui.enabled", "\"true\""), "enabled must be a boolean" },
        { With("ui.enabled", "false"), "ui.enabled must be true for this host" },
        { With("telemetry.eventKey", null), "eventKey must be a string" },
        { With("telemetry.baseUrl", "\"ftp://t.corvane-games.net\""), "telemetry.baseUrl must be HTTPS" },
        { With("telemetry.eventKey", "\"1234567\""), "telemetry.eventKey is invalid" },
        { With("paymentBackendMode", "\"verify_purchase\""), "paymentBackendMode must be VERIFY_PURCHASE for this host (project decision Q7)" },
        { With("googleWebClientId", "\"YOUR_CLIENT\""), "config contains a template placeholder" },
        { With("replace-with-key", "1"), "config contains a template placeholder" },
        { With("directGameCenter.baseUrl", "\"https://api.example.com\""), "config contains a template placeholder" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_first_failing_check_is_the_validation_error(string raw, string message)
    {
        var config = HostConfig.Load(raw);

        Assert.False(config.IsValid);
        Assert.Equal(message, config.ValidationError);
        // The raw text is kept even when it could not be parsed.
        Assert.Equal(raw, config.RawJson);
    }

    /// <summary>
    /// Shows where the checks are lenient: the URL scheme may be in upper case, a telemetry member
    /// that is not an object is passed over, and an empty cloudSaveDataKey counts as absent, unlike
    /// a blank googleWebClientId.
    /// </summary>
    [Theory]
    [InlineData("directGameCenter.baseUrl", "\"HTTPS://services.corvane-games.net/v1\"")]
    [InlineData("telemetry", "\"ignored when not an object\"")]
    [InlineData("cloudSaveDataKey", "\"\"")]
    public void Accepted_variants_load_valid(string path, string json)
    {
        var config = HostConfig.Load(With(path, json));

        // The validation error is passed as the assertion message, so a failing row names the
        // check that refused it.
        Assert.True(config.IsValid, config.ValidationError);
        Assert.Equal("player_data", config.CloudSaveDataKey);
        Assert.Equal("config/nuvarosdk_theme.json", config.ThemeAsset);
    }

    [Fact]
    public void The_shipped_configuration_passes_every_check()
    {
        // The file is looked for beside the test binaries, so the build has to copy it there; if
        // it is missing, ReadAllText throws before any check runs.
        var path = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "config", "nvsdk_direct_config.json");

        var config = HostConfig.Load(File.ReadAllText(path));

        Assert.True(config.IsValid, config.ValidationError);
        Assert.StartsWith("https://", config.EnvironmentKey);
        Assert.Equal("corvane-blocks", config.AppKey);
    }
}
