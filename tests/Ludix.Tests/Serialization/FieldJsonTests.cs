/*
 * Checks which fields FieldJson writes, how it fills an object when reading, and how it reports
 * bad input. The nested record types carry one member for each rule, and their initial values let
 * a test tell a value that was read from one the constructor left. No engine is started, so the
 * class stays outside the engine collection.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ludix.Serialization;

namespace Ludix.Tests.Serialization;

public sealed class FieldJsonTests
{
    /// <summary>
    /// Shows that base class fields come first and that a private field is written when marked with
    /// JsonInclude. The BaseHidden property only lets tests read that field and is not written
    /// itself.
    /// </summary>
    public class BaseRecord
    {
        public int baseFirst = 1;

        [JsonInclude]
        private string baseHidden = "b";

        public string BaseHidden => baseHidden;
    }

    /// <summary>
    /// Static, constant, non-serialized, ignored, read-only and unmarked private fields are all
    /// left out, as are properties. zLong stands before aFloat, so sorting by name would break the
    /// expected text.
    /// </summary>
    public sealed class Record : BaseRecord
    {
        public static int staticField = 5;
        public const int Constant = 6;

        public long zLong = 2;

        [NonSerialized]
        public int notSerialized = 3;

        [JsonIgnore]
        public int ignored = 4;

        public readonly int readOnly = 7;

        private int plainPrivate = 8;

        public float aFloat = 0.25f;

        public Nested nested = new();

        public List<Nested> list = new() { new Nested { flag = true, text = "x" } };

        public int[] numbers = { 1, 2 };

        public int Property { get; set; } = 9;

        public int PlainPrivate => plainPrivate;
    }

    /// <summary>
    /// Refers to its own type, so reading and writing have to handle nesting; child starts as null,
    /// which ends the chain.
    /// </summary>
    public sealed class Nested
    {
        public bool flag;
        public string? text;
        public Nested? child;
    }

    [Fact]
    public void Writes_persisted_fields_only_in_declaration_order_base_class_first()
    {
        Assert.Equal(
            "{\"baseFirst\":1,\"baseHidden\":\"b\",\"zLong\":2,\"aFloat\":0.25,\"nested\":{\"flag\":false,\"text\":null,\"child\":null},\"list\":[{\"flag\":true,\"text\":\"x\",\"child\":null}],\"numbers\":[1,2]}",
            FieldJson.ToJson(new Record()));
    }

    [Fact]
    public void Reading_keeps_constructor_values_for_missing_keys_and_ignores_unknown_ones()
    {
        // The long value does not fit in an int. "future" matches no member, while "notSerialized"
        // and "Property" do exist but are not persisted, so they keep 3 and 9 instead of taking 30
        // and 90.
        var read = FieldJson.FromJson<Record>("{\"zLong\":-9000000000,\"baseHidden\":\"é ☃\",\"future\":{\"a\":[1]},\"nested\":{\"child\":{\"text\":\"deep\"}},\"notSerialized\":30,\"Property\":90}");

        Assert.Equal(-9000000000L, read.zLong);
        Assert.Equal("é ☃", read.BaseHidden);
        Assert.Equal("deep", read.nested.child!.text);
        Assert.Equal((1, 0.25f, 3, 9), (read.baseFirst, read.aFloat, read.notSerialized, read.Property));
        Assert.True(Assert.Single(read.list).flag);
        Assert.Equal(new[] { 1, 2 }, read.numbers);
    }

    [Fact]
    public void Written_text_reads_back_to_the_same_text()
    {
        var record = FieldJson.FromJson<Record>("{\"aFloat\":0.1,\"list\":[],\"numbers\":[3],\"nested\":{\"flag\":true,\"text\":\"<tag> & \\\"q\\\"\"}}");
        var json = FieldJson.ToJson(record);

        Assert.Equal(json, FieldJson.ToJson(FieldJson.FromJson<Record>(json)));
        Assert.Contains("\"aFloat\":0.1,", json);
        Assert.Contains("<tag> & \\\"q\\\"", json);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-1.5e-30f)]
    public void Floats_round_trip_exactly_even_when_not_finite(float value)
    {
        var json = FieldJson.ToJson(new Record { aFloat = value });
        // JSON has no number for NaN or infinity, so they need a form of their own that reads
        // back. Assert.Equal treats NaN as equal to NaN, which the == operator would not.
        Assert.Equal(value, FieldJson.FromJson<Record>(json).aFloat);
    }

    /// <summary>
    /// Covers a string and a fraction for a long, an array for an object, an object for an array, a
    /// wrong root and text that is cut off. A fraction is refused rather than rounded, and a fault
    /// at the root has the path "$".
    /// </summary>
    [Theory]
    [InlineData("{\"zLong\":\"many\"}", "$.zLong")]
    [InlineData("{\"zLong\":1.5}", "$.zLong")]
    [InlineData("{\"nested\":[1]}", "$.nested")]
    [InlineData("{\"numbers\":{}}", "$.numbers")]
    [InlineData("[1,2]", "$")]
    [InlineData("{\"zLong\":", "$.zLong")]
    public void Values_of_the_wrong_kind_are_errors_that_name_their_path(string json, string path)
    {
        var error = Assert.Throws<JsonException>(() => FieldJson.FromJson<Record>(json));
        Assert.Equal(path, error.Path);
    }
}
