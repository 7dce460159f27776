using System.Text;
using System.Text.Json;

namespace Corvane.Game.Content;

/// <summary>
/// Tells a file that is nested too deeply from one that is malformed: the document reader reports both as the same
/// kind of error, and a player editing content needs to know which it is.
/// </summary>
public static class ContentDepth
{
    /// <summary>
    /// The 1-based line where the text first opens more than <paramref name="maxDepth"/> nested objects or arrays, or
    /// null when it never does before its end or before a syntax error that comes first.
    /// </summary>
    public static int? FindLineBeyond(string text, int maxDepth)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Deep enough to walk past the limit; a text deeper still has crossed the limit long before.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = maxDepth + 1 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) continue;
                if (reader.CurrentDepth + 1 > maxDepth) return LineAt(bytes, (int)reader.TokenStartIndex);
            }
        }
        catch (JsonException)
        {
            // A syntax error before the limit was crossed.
        }
        return null;
    }

    private static int LineAt(byte[] bytes, int index)
    {
        var line = 1;
        for (var i = 0; i < index; i++)
        {
            if (bytes[i] == (byte)'\n') line++;
        }
        return line;
    }
}
