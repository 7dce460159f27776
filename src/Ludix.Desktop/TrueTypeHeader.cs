using System.Buffers.Binary;

namespace Ludix.Desktop;

/// <summary>
/// The vertical measures of a TrueType or OpenType font in ems, read from its 'head' and 'hhea' tables: the
/// rasteriser sizes glyphs by ascent plus descent, and texts are sized by the em, so both are needed.
/// </summary>
public readonly record struct TrueTypeHeader(float Ascent, float Descent, float LineGap)
{
    /// <summary>Reads the measures; false (with a reason) when the data is not a font it understands.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out TrueTypeHeader header, out string error)
    {
        header = default;
        error = string.Empty;
        var offset = 0;
        if (data.Length >= 16 && data[..4].SequenceEqual("ttcf"u8))
        {
            // A collection: the first font is the one the rasteriser loads.
            offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(12, 4));
        }
        if (offset < 0 || data.Length < offset + 12)
        {
            error = "the file is too short for a font header";
            return false;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(offset + 4, 2));
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = offset + 12 + i * 16;
            if (record + 16 > data.Length)
            {
                error = "the table directory is cut short";
                return false;
            }
            var tag = data.Slice(record, 4);
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(record + 8, 4));
            if (tag.SequenceEqual("head"u8)) head = at;
            else if (tag.SequenceEqual("hhea"u8)) hhea = at;
        }
        if (head < 0 || hhea < 0 || head + 20 > data.Length || hhea + 10 > data.Length)
        {
            error = "the 'head' or 'hhea' table is missing";
            return false;
        }
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(head + 18, 2));
        if (unitsPerEm == 0)
        {
            error = "units per em is 0";
            return false;
        }
        var ascender = BinaryPrimitives.ReadInt16BigEndian(data.Slice(hhea + 4, 2));
        var descender = BinaryPrimitives.ReadInt16BigEndian(data.Slice(hhea + 6, 2));
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(data.Slice(hhea + 8, 2));
        if (ascender - descender <= 0)
        {
            error = "ascent plus descent is not positive";
            return false;
        }
        header = new TrueTypeHeader(ascender / (float)unitsPerEm, -descender / (float)unitsPerEm, lineGap / (float)unitsPerEm);
        return true;
    }
}
