/*
 * Checks that text rules in several parts of the server reject a value followed by a line feed.
 * This guards against a regular expression ending in $, which in .NET also matches just before a
 * final line feed. Each case names a rule and a value that satisfies it, and PassesAsync sends the
 * value through the HTTP call, function or admin command that applies the rule.
 */
using System.Text.Json;
using HostServices.Store;

namespace HostServices.Tests;

/// <summary>Every text rule of the server ends at the end of the text: a value with a line feed after it is a different value.</summary>
public sealed class TrailingLineFeedTests
{
    [Theory]
    [InlineData("telemetry event name", "host_login_state")]
    [InlineData("telemetry property key", "phase")]
    [InlineData("catalog price", "4.99")]
    [InlineData("gift-code request id", "request-0001")]
    [InlineData("purchase client id", "0123456789abcdef0123456789abcdef")]
    [InlineData("campaign id", "spring")]
    public async Task A_trailing_line_feed_breaks_the_rule(string rule, string value)
    {
        await using var rig = await GiftCodeRig.StartAsync();
        var token = await rig.PlayerAsync();

        // The plain value must pass first; otherwise a value refused for some other reason would
        // make the second check meaningless.
        Assert.True(await PassesAsync(rig, token, rule, value), value + " passes");
        Assert.False(await PassesAsync(rig, token, rule, value + "\n"), value + " with a line feed passes");
    }

    /// <summary>
    /// Answers whether the value got past the named rule, which is not always the same as the whole
    /// request succeeding.
    /// </summary>
    private static async Task<bool> PassesAsync(GiftCodeRig rig, string token, string rule, string value)
    {
        var server = rig.Fixture;
        switch (rule)
        {
            case "telemetry event name":
                return (await server.SendAsync(HttpMethod.Post, "v1/telemetry", Batch(value, "{}"), token)).Status == 200;
            case "telemetry property key":
                // Serializing the key writes the line feed as an escape, so the body stays valid
                // JSON and the rule sees the real character.
                return (await server.SendAsync(HttpMethod.Post, "v1/telemetry", Batch("host_login_state", "{" + JsonSerializer.Serialize(value) + ":1}"), token)).Status == 200;
            case "catalog price":
                return StoreCatalogDocument.IsPrice(value);
            case "gift-code request id":
                var (_, redeemed) = await rig.RedeemAsync(token, "NO-SUCH-CODE", value);
                // The code does not exist, so the redemption fails either way; only an error about
                // the request id counts as breaking the rule.
                return GiftCodeRig.Text(redeemed, "error") != "REQUEST_ID_INVALID";
            case "purchase client id":
                var (_, ordered) = await server.SendAsync(HttpMethod.Post, "v1/store/orders", new { productId = "corvane.no_ads", clientPurchaseId = value }, token);
                // The order may fail for other reasons, so the exact message tells this rule apart
                // from them.
                return GiftCodeRig.Text(ordered, "message") != "clientPurchaseId must be 32 lower-case hexadecimal digits.";
            case "campaign id":
                // With a name of its own, the id is the only text the rule checks.
                return rig.Admin("campaign", "create", value, "--name", "Spring").Exit == 0;
            default:
                // A misspelt rule name must fail the test rather than pass as a refusal.
                throw new ArgumentOutOfRangeException(nameof(rule), rule, "no such rule");
        }
    }

    private static string Batch(string name, string properties) =>
        "{\"events\":[{\"name\":" + JsonSerializer.Serialize(name) + ",\"properties\":" + properties + ",\"clientMs\":1}]}";
}
