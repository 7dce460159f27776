/*
 * Pins down the text rules of HostJson: strict object parsing, typed reads of single members,
 * price and product id formats, hashing and atomic file writes. The tests call the static helpers
 * directly with literal input and share no state, so they can run in any order. The atomic-write
 * test is the one that touches the disk, in a temporary folder it deletes itself.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

public sealed class HostJsonTests
{
    /// <summary>
    /// The message is the caller's context, a colon and a reason. Strict parsing refuses a trailing
    /// comma, a comment, a second root, single quotes, NaN and a repeated key, even when both
    /// values are equal.
    /// </summary>
    [Theory]
    [InlineData("", "ctx: empty JSON")]
    [InlineData(" \n", "ctx: empty JSON")]
    [InlineData("{", "ctx: invalid JSON")]
    [InlineData("{\"a\":1,}", "ctx: invalid JSON")]
    [InlineData("{\"a\":1} // note", "ctx: invalid JSON")]
    [InlineData("{\"a\":1}{}", "ctx: invalid JSON")]
    [InlineData("{'a':1}", "ctx: invalid JSON")]
    [InlineData("{\"a\":NaN}", "ctx: invalid JSON")]
    [InlineData("{\"a\":1,\"a\":1}", "ctx: invalid JSON")]
    [InlineData("[]", "ctx: root is not an object")]
    [InlineData("\"{}\"", "ctx: root is not an object")]
    public void Malformed_text_is_refused_with_its_context(string json, string message)
    {
        var error = Assert.Throws<HostDataException>(() => HostJson.ParseObject(json, "ctx"));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Integers_stay_apart_from_other_numbers_and_strings_are_never_numbers()
    {
        var root = HostJson.ParseObject("{\"i\":1,\"f\":1.0,\"e\":1e0,\"s\":\"1\",\"b\":true,\"big\":2147483648,\"d\":\"2024-01-01T00:00:00Z\"}", "ctx");

        // The way a number is written decides: 1.0 and 1e0 equal one but are not integers here, so
        // they read as null.
        Assert.Equal(1, HostJson.Int32Of(root["i"]));
        Assert.Null(HostJson.Int32Of(root["f"]));
        Assert.Null(HostJson.Int32Of(root["e"]));
        Assert.Null(HostJson.Int32Of(root["s"]));
        Assert.Null(HostJson.BooleanOf(root["s"]));
        Assert.Null(HostJson.StringOf(root["b"]));
        // 2147483648 is int.MaxValue + 1. Int32Of throws for it, so its null means a wrong kind,
        // while the null of TryInt32Of also covers a number out of range.
        Assert.Throws<OverflowException>(() => HostJson.Int32Of(root["big"]));
        Assert.Null(HostJson.TryInt32Of(root["big"]));
        Assert.Equal("2024-01-01T00:00:00Z", HostJson.StringOf(root["d"]));
        // The round trip drops the spaces but keeps 1.0 as it was written instead of shortening it
        // to 1.
        Assert.Equal("{\"i\":1,\"f\":1.0}", HostJson.Serialize(HostJson.ParseObject("{ \"i\" : 1, \"f\" : 1.0 }", "ctx"), false));
    }

    [Theory]
    [InlineData("12.99", true)]
    [InlineData("0.99", true)]
    [InlineData("0.00", false)]
    [InlineData("1.5", false)]
    [InlineData("1.999", false)]
    [InlineData("1,99", false)]
    [InlineData(" 1.99", false)]
    [InlineData("", false)]
    public void Usd_prices_need_two_decimals_and_a_positive_value(string value, bool valid)
    {
        Assert.Equal(valid, HostJson.TryParseUsdPrice(value, out var price));
        // A refused price must leave 0 in the out value. "0.00" has the right form and fails for
        // not being positive.
        Assert.Equal(valid ? decimal.Parse(value, System.Globalization.CultureInfo.InvariantCulture) : 0m, price);
    }

    [Theory]
    [InlineData("corvane.coins_150", true)]
    [InlineData("9lives", true)]
    [InlineData("Coins", false)]
    [InlineData("coin-pack", false)]
    [InlineData("_coins", false)]
    [InlineData("", false)]
    public void Product_ids_follow_the_store_rule(string value, bool valid) => Assert.Equal(valid, HostJson.IsValidGoogleProductId(value));

    [Fact]
    public void Product_ids_are_at_most_150_characters()
    {
        Assert.True(HostJson.IsValidGoogleProductId(new string('a', 150)));
        Assert.False(HostJson.IsValidGoogleProductId(new string('a', 151)));
    }

    [Fact]
    public void Hashes_are_lowercase_sha256_and_null_counts_as_empty()
    {
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", HostJson.Sha256Hex(null));
        Assert.Equal("ba7816bf", HostJson.Hash8("abc"));
        // In UTF-8 "a" takes one byte and "ü" two, so two characters count as 3.
        Assert.Equal(3, HostJson.Utf8ByteCount("aü"));
    }

    [Fact]
    public void Atomic_write_replaces_the_file_and_leaves_no_temporary_behind()
    {
        var folder = Directory.CreateTempSubdirectory("hostjson");
        try
        {
            // The "nested" folder does not exist yet, so the first write has to create it; the
            // second then meets an existing file.
            var path = Path.Combine(folder.FullName, "nested", "file.json");
            HostJson.AtomicWrite(path, "{\"v\":1}");
            Assert.True(HostJson.TryAtomicWrite(path, "{\"v\":2}", out var error), error);

            Assert.Equal("{\"v\":2}", HostJson.ReadAllText(path));
            // A temporary file left beside the target would make this two files.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
            // The target here is an existing directory, so the write must fail and report it as
            // false plus a text that starts with the exception's type name.
            Assert.False(HostJson.TryAtomicWrite(folder.FullName, "x", out error));
            Assert.Matches("^[A-Za-z]+Exception: ", error);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
