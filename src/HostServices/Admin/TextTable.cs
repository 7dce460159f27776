using System.Text;
using System.Text.Json;

namespace HostServices.Admin;

/// <summary>
/// A listing of the operator's command line: columns as wide as their widest cell (so long ids never push a row out of
/// line), numbers aligned right, two spaces between columns and no trailing blanks; or, with --json, one JSON array of
/// objects keyed by each column's JSON name, for scripts. Cells are written as given: a control character in a stored
/// value is shown escaped, so a value can never start a new line or move the cursor on the operator's terminal.
/// </summary>
public sealed class TextTable
{
    public const string JSON_FLAG = "--json";

    private readonly (string Header, string JsonName, bool Right)[] columns;
    private readonly List<string[]> rows = new();

    public TextTable(params (string Header, string JsonName, bool Right)[] columns) => this.columns = columns;

    public int Count => rows.Count;

    public void Add(params string[] cells)
    {
        if (cells.Length != columns.Length) throw new ArgumentException($"A row has {columns.Length} cells, not {cells.Length}.", nameof(cells));
        rows.Add(cells);
    }

    /// <summary>Writes the table as aligned columns, or as a JSON array when <paramref name="json"/> is set.</summary>
    public void WriteTo(TextWriter output, bool json)
    {
        if (json)
        {
            output.WriteLine(Json());
            return;
        }
        var widths = new int[columns.Length];
        for (var c = 0; c < columns.Length; c++) widths[c] = columns[c].Header.Length;
        var shown = new List<string[]>(rows.Count);
        foreach (var row in rows)
        {
            var cells = new string[row.Length];
            for (var c = 0; c < row.Length; c++)
            {
                cells[c] = Printable(row[c]);
                widths[c] = Math.Max(widths[c], cells[c].Length);
            }
            shown.Add(cells);
        }
        var headers = new string[columns.Length];
        for (var c = 0; c < columns.Length; c++) headers[c] = columns[c].Header;
        output.WriteLine(Line(headers, widths));
        foreach (var cells in shown) output.WriteLine(Line(cells, widths));
    }

    private string Line(string[] cells, int[] widths)
    {
        var line = new StringBuilder();
        for (var c = 0; c < cells.Length; c++)
        {
            if (c > 0) line.Append("  ");
            var last = c == cells.Length - 1;
            if (columns[c].Right) line.Append(cells[c].PadLeft(widths[c]));
            else line.Append(last ? cells[c] : cells[c].PadRight(widths[c]));
        }
        return line.ToString().TrimEnd();
    }

    private string Json()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartArray();
            foreach (var row in rows)
            {
                writer.WriteStartObject();
                for (var c = 0; c < columns.Length; c++) writer.WriteString(columns[c].JsonName, row[c]);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static string Printable(string cell)
    {
        var plain = true;
        foreach (var ch in cell) plain &= !char.IsControl(ch);
        if (plain) return cell;
        var text = new StringBuilder(cell.Length + 8);
        foreach (var ch in cell) text.Append(char.IsControl(ch) ? "\\u" + ((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : ch.ToString());
        return text.ToString();
    }
}
