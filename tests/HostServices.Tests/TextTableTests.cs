/*
 * Checks how TextTable prints rows, both as aligned text and as JSON. Write builds a fixed table
 * of three columns, adds the rows and returns the output as a string that each test compares or
 * parses.
 */
using System.Text.Json;
using HostServices.Admin;

namespace HostServices.Tests;

/// <summary>The operator's listings: columns as wide as their widest cell, numbers on the right, JSON for scripts.</summary>
public sealed class TextTableTests
{
    private static string Write(bool json, params string[][] rows)
    {
        // The flag marks a column whose cells are set to the right, here only COUNT.
        var table = new TextTable(("ID", "id", false), ("COUNT", "count", true), ("NAME", "name", false));
        foreach (var row in rows) table.Add(row);
        using var output = new StringWriter();
        table.WriteTo(output, json);
        return output.ToString().Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    public static TheoryData<string[][], string> Layouts => new()
    {
        { [["a", "1", "x"]], "ID  COUNT  NAME\na       1  x\n" },
        { [["acc_0123456789abcdef0123456789abcdef", "12", "long"], ["b", "3", ""]],
            "ID                                    COUNT  NAME\nacc_0123456789abcdef0123456789abcdef     12  long\nb                                         3\n" },
        { [["evil\nline", "1", "bell\u0007"]], "ID              COUNT  NAME\nevil\\u000aline      1  bell\\u0007\n" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Columns_take_the_width_of_their_widest_cell_and_a_cell_never_breaks_its_line(string[][] rows, string expected) =>
        Assert.Equal(expected, Write(false, rows));

    [Fact]
    public void With_json_every_row_is_an_object_keyed_by_its_columns_and_values_come_through_unchanged()
    {
        var parsed = JsonDocument.Parse(Write(true, ["a\"b", "7", "line\nbreak"], ["c", "0", ""])).RootElement;

        Assert.Equal(2, parsed.GetArrayLength());
        Assert.Equal(("a\"b", "7", "line\nbreak"), (parsed[0].GetProperty("id").GetString(), parsed[0].GetProperty("count").GetString(), parsed[0].GetProperty("name").GetString()));
        // A table without rows must still give scripts a valid, empty array.
        Assert.Equal("[]", Write(true).Trim());
    }
}
