/*
 * Pins the exact text that Json.Object and Json.Escape write, and how PurchaseResult.Parse copes
 * with odd input. Several tests also read the output back with JsonDocument, so a wrong
 * expectation that is not valid JSON cannot pass unnoticed. The tests share no state.
 */
using System.Text;
using System.Text.Json;

namespace NuvaroSDK.Tests;

public sealed class JsonTests
{
    [Fact]
    public void Object_writes_compact_pairs_with_their_json_kinds()
    {
        // Arguments alternate between key and value.
        Assert.Equal("{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}", Json.Object("ok", false, "errorCode", "CONFIG_INVALID"));
        Assert.Equal("{\"n\":null,\"i\":-12,\"d\":1.5,\"t\":true}", Json.Object("n", null, "i", -12, "d", 1.5, "t", true));
        // Numbers keep their own text; any other value is a string, so the object stays valid JSON.
        Assert.Equal("{\"big\":18446744073709551615,\"m\":1.10,\"at\":\"00:01:00\",\"c\":\"x\"}", Json.Object("big", ulong.MaxValue, "m", 1.10m, "at", TimeSpan.FromMinutes(1), "c", 'x'));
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

    [Theory]
    [InlineData("say \"hi\"", "{\"say \\\"hi\\\"\":\"say \\\"hi\\\"\"}")]
    [InlineData("back\\slash", "{\"back\\\\slash\":\"back\\\\slash\"}")]
    [InlineData("bell\u0007\n", "{\"bell\\u0007\\n\":\"bell\\u0007\\n\"}")]
    [InlineData("prénom € 😀 <&>", "{\"prénom € 😀 <&>\":\"prénom € 😀 <&>\"}")]
    public void Object_escapes_keys_as_it_escapes_values_and_keeps_other_characters_as_they_are(string text, string expected)
    {
        // One text serves as both key and value, so escaping only one of the two would fail the
        // comparison.
        var written = Json.Object(text, text);

        Assert.Equal(expected, written);
        using var parsed = JsonDocument.Parse(written);
        var member = Assert.Single(parsed.RootElement.EnumerateObject());
        Assert.Equal((text, text), (member.Name, member.Value.GetString()));
    }

    [Fact]
    public void A_surrogate_without_its_pair_is_written_as_the_replacement_character_that_utf8_would_carry()
    {
        // Covers a high surrogate at the end of the key and a low one between x and y, both
        // unpaired, followed by a valid pair that must survive untouched.
        var written = Json.Object("half\uD800", "x\uDC00y\uD83D\uDE00");

        Assert.Equal("{\"half\uFFFD\":\"x\uFFFDy\uD83D\uDE00\"}", written);
        // .NET's UTF-8 encoder replaces an unpaired surrogate with U+FFFD, so both texts must give
        // the same bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"half\uD800\":\"x\uDC00y\uD83D\uDE00\"}"), Encoding.UTF8.GetBytes(written));
    }

    [Fact]
    public void Purchase_result_reads_string_members_and_keeps_defaults_for_mistyped_ones()
    {
        // Source is a number, so it keeps its default "purchase". The absent authorityMode and
        // grantId stay "" and null, while the projection object comes back as its JSON text.
        var result = PurchaseResult.Parse("{\"transactionKey\":\"tk\",\"source\":7,\"productId\":\"p\",\"rewardJson\":\"[]\",\"projection\":{\"a\":[1]}}");

        Assert.Equal(("tk", "purchase", "", "p", "[]", null, "{\"a\":[1]}"),
            (result.TransactionKey, result.Source, result.AuthorityMode, result.ProductId, result.RewardJson, result.GrantId, result.ProjectionJson));
        // Truncated JSON must yield the defaults instead of throwing.
        Assert.Equal("purchase", PurchaseResult.Parse("[1,2").Source);
    }
}
