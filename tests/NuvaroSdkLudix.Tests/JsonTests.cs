/*
 * Pins the exact text that Json writes and the way PurchaseResult.Parse copes with bad input.
 * Escaped text is also read back with System.Text.Json, so the expected strings are not the only
 * proof that the output is valid.
 */
using System.Text.Json;

namespace NuvaroSDK.Tests;

public sealed class JsonTests
{
    [Fact]
    public void Object_writes_compact_pairs_with_their_json_kinds()
    {
        Assert.Equal("{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}", Json.Object("ok", false, "errorCode", "CONFIG_INVALID"));
        // Arguments alternate between key and value; null, numbers and bools are written without
        // quotes.
        Assert.Equal("{\"n\":null,\"i\":-12,\"d\":1.5,\"t\":true}", Json.Object("n", null, "i", -12, "d", 1.5, "t", true));
    }

    [Theory]
    [InlineData("a\tb", "a\\tb")]
    [InlineData("q\"\\", "q\\\"\\\\")]
    [InlineData("l\r\n", "l\\r\\n")]
    [InlineData("\u0001\u001f\b\f", "\\u0001\\u001f\\b\\f")]
    [InlineData("plain ü", "plain ü")]
    public void Escape_makes_every_control_character_valid_json(string raw, string escaped)
    {
        Assert.Equal(escaped, Json.Escape(raw));
        using var parsed = JsonDocument.Parse(Json.Object("v", raw));
        Assert.Equal(raw, parsed.RootElement.GetProperty("v").GetString());
    }

    [Fact]
    public void Purchase_result_reads_string_members_and_keeps_defaults_for_mistyped_ones()
    {
        // The number 7 is not a string, so source stays "purchase". The absent authorityMode and
        // grantId stay "" and null, while projection is kept as JSON text.
        var result = PurchaseResult.Parse("{\"transactionKey\":\"tk\",\"source\":7,\"productId\":\"p\",\"rewardJson\":\"[]\",\"projection\":{\"a\":[1]}}");

        Assert.Equal(("tk", "purchase", "", "p", "[]", null, "{\"a\":[1]}"),
            (result.TransactionKey, result.Source, result.AuthorityMode, result.ProductId, result.RewardJson, result.GrantId, result.ProjectionJson));
        // An array cut short does not throw either; it yields the defaults.
        Assert.Equal("purchase", PurchaseResult.Parse("[1,2").Source);
    }
}
