/*
 * Checks the parsing of the host's command line and the reading of a font's vertical measures,
 * without opening a window. The option tests pass argument arrays to Parse and TryParse and
 * compare values or exact messages. The font test feeds TrueTypeHeader a tiny font that
 * FontFixture assembles in memory, whole, cut short or with a zero unit size.
 */
using System.Buffers.Binary;
using Ludix.Desktop;

namespace Ludix.Tests.Desktop;

public sealed class DesktopHostOptionsTests
{
    /// <summary>
    /// The unknown options stand both before and between the known ones, each with a value, so the
    /// parser has to step over them without losing its place.
    /// </summary>
    [Fact]
    public void Automation_options_are_read_and_unknown_arguments_are_left_alone()
    {
        var options = DesktopHostOptions.Parse(new[] { "--data-dir", "/tmp/x", "--screenshot", "shot.png", "--frames", "30", "--quit-after", "2.5", "--window", "1280x720", "--seed", "7", "--mute" });

        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(30, options.ScreenshotFrames);
        Assert.Equal(2.5, options.QuitAfterSeconds);
        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.False(options.Audio);

        var defaults = DesktopHostOptions.Parse(Array.Empty<string>());
        Assert.Equal((540, 960, 120), (defaults.WindowWidth, defaults.WindowHeight, defaults.ScreenshotFrames));
        Assert.Null(defaults.ScreenshotPath);
    }

    /// <summary>
    /// Each pair goes through both entry points, which must give the same message. A following
    /// option name counts as a missing value, while "-1" is read as a value and refused for its
    /// range.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames needs a whole number of frames of at least 1, got '0'.")]
    [InlineData("--frames", "ten", "--frames needs a whole number of frames of at least 1, got 'ten'.")]
    [InlineData("--quit-after", "-1", "--quit-after needs a positive number of seconds, got '-1'.")]
    [InlineData("--window", "540", "--window needs a size such as 540x960 (each side 64 to 16384), got '540'.")]
    [InlineData("--window", "10x10", "--window needs a size such as 540x960 (each side 64 to 16384), got '10x10'.")]
    [InlineData("--screenshot", "--frames", "--screenshot needs a value.")]
    public void Bad_values_are_refused_with_a_message_naming_the_option(string option, string value, string message)
    {
        Assert.False(DesktopHostOptions.TryParse(new[] { option, value }, out _, out var error));
        Assert.Equal(message, error);
        Assert.Equal(message, Assert.Throws<FormatException>(() => DesktopHostOptions.Parse(new[] { option, value })).Message);
    }

    [Fact]
    public void Font_measures_are_read_from_the_head_and_hhea_tables_and_bad_data_is_refused()
    {
        var font = FontFixture(unitsPerEm: 2048, ascender: 1901, descender: -483);
        Assert.True(TrueTypeHeader.TryRead(font, out var header, out _));
        Assert.Equal(1901f / 2048f, header.Ascent, 5);
        // The file stores the descender as a negative number; the header gives it as a positive
        // share of the em, 483 / 2048.
        Assert.Equal(483f / 2048f, header.Descent, 5);

        // Twenty bytes hold the 12-byte header and only half of the first 16-byte table record.
        Assert.False(TrueTypeHeader.TryRead(font.AsSpan(0, 20), out _, out var cut));
        Assert.Equal("the table directory is cut short", cut);
        // Measures are divided by the units per em, so zero has to be refused.
        Assert.False(TrueTypeHeader.TryRead(FontFixture(0, 1, -1), out _, out var zero));
        Assert.Equal("units per em is 0", zero);
    }

    /// <summary>An sfnt with only a 'head' and an 'hhea' table, enough for the vertical measures.</summary>
    private static byte[] FontFixture(ushort unitsPerEm, short ascender, short descender)
    {
        // Header, two directory records, then 54 bytes of head and 36 of hhea: 134 in all. Numbers
        // are big-endian.
        var data = new byte[12 + 2 * 16 + 54 + 36];
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), 2);
        var head = 12 + 32;
        var hhea = head + 54;
        "head"u8.CopyTo(data.AsSpan(12));
        // A record holds tag, checksum, offset and length, four bytes each, so the offset is at 8.
        // Checksum and length stay zero here; a reader that checks them would need them filled in.
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12 + 8), (uint)head);
        "hhea"u8.CopyTo(data.AsSpan(28));
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(28 + 8), (uint)hhea);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(head + 18), unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(hhea + 4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(hhea + 6), descender);
        return data;
    }
}
