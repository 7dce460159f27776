using System.Text.Encodings.Web;

namespace NuvaroSDK;

/// <summary>
/// The escaping the SDK's readers have always received, for <see cref="System.Text.Json.Utf8JsonWriter"/>: quote,
/// backslash and control characters are escaped as <see cref="Json.Escape"/> does, and every other character, non-ASCII
/// and markup characters included, is written as it is (the writer's own encoders would escape those too).
/// </summary>
internal sealed class SdkTextEncoder : JavaScriptEncoder
{
    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override bool WillEncode(int unicodeScalar) => unicodeScalar is < ' ' or '"' or '\\';

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        var span = new ReadOnlySpan<char>(text, textLength);
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                i++;
                continue;
            }
            // A surrogate without its pair cannot be written as UTF-8: the writer puts the replacement character in its place.
            if (WillEncode(c) || char.IsSurrogate(c)) return i;
        }
        return -1;
    }

    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var escape = WillEncode(unicodeScalar) ? Json.EscapeOf((char)unicodeScalar) : null;
        if (escape == null)
        {
            // A scalar written as it is: one UTF-16 unit, or a surrogate pair above the basic plane.
            var rune = new System.Text.Rune(unicodeScalar);
            if (rune.Utf16SequenceLength > bufferLength)
            {
                numberOfCharactersWritten = 0;
                return false;
            }
            numberOfCharactersWritten = rune.EncodeToUtf16(new Span<char>(buffer, bufferLength));
            return true;
        }
        if (escape.Length > bufferLength)
        {
            numberOfCharactersWritten = 0;
            return false;
        }
        escape.AsSpan().CopyTo(new Span<char>(buffer, bufferLength));
        numberOfCharactersWritten = escape.Length;
        return true;
    }
}
