/*
 * Composes generated sprites into one in-memory pixel sheet and encodes that sheet as a PNG by
 * hand. The top-level statements run in order: they create the art, paint three strips of
 * full-size sprites from the top down, paint a half-size board below them, and then call WritePng.
 * Blit and BlitScaled share the width and height constants with those statements, so they only
 * work on an array of exactly that size. Row 0 is the bottom of the sheet throughout, until
 * WritePng flips the rows.
 */
#:project ../src/Corvane/Corvane.csproj
// Writes a PNG sheet of the generated board art (every skin colour, the special block with each icon, the empty
// cell and a small board) so the art can be judged by eye: dotnet run tools/ArtPreview.cs -- out.png
using System.IO.Compression;
using Corvane;
using Ludix;

var output = args.Length > 0 ? args[0] : "art-preview.png";
var skinColors = new[] { "#E5484D", "#F2883A", "#F5C542", "#46B96B", "#3CC4D8", "#3F7BE0", "#9B5DE5" };
var art = GeneratedArt.Create();
const int tile = 96;
const int width = tile * 8;
// Three 96-pixel strips, a board of eight 48-pixel cells and 16 spare pixels make 688. The board
// covers rows 8 to 391 and the lowest strip starts at 400, leaving 8 pixels on either side of the
// board.
const int height = tile * 3 + 8 * 48 + 16;
var sheet = new Color[width * height];
Fill(sheet, Color.FromBytes(0x10, 0x12, 0x22));

var blocks = new List<Sprite>();
for (var i = 0; i < skinColors.Length; i++)
{
    Color.TryParseHex(skinColors[i], out var c);
    var block = BlockSpriteFactory.CreateBlock(c, "Block " + i);
    blocks.Add(block);
    Blit(sheet, block.Texture, i * tile, height - tile);
}
Color.TryParseHex("#EDE7F6", out var specialColor);
var special = BlockSpriteFactory.CreateBlock(specialColor, "Special");
Blit(sheet, special.Texture, 0, height - 2 * tile);
var iconColors = new[] { "#2BB3E0", "#F5B82E", "#E5484D", "#3DAA5C" };
// Shapes and iconColors are paired by index, so a shape without a colour would throw here. Icons
// start in column 1, beside the plain special block, and four of them end just before the empty
// cell in column 5.
for (var i = 0; i < CollectableIconFactory.Shapes.Length; i++)
{
    Color.TryParseHex(iconColors[i], out var ic);
    var icon = CollectableIconFactory.Create(CollectableIconFactory.Shapes[i], ic)!;
    var combined = SpriteUtils.CombineSprites(special, icon);
    Blit(sheet, combined.Texture, (i + 1) * tile, height - 2 * tile);
}
Blit(sheet, art.EmptyCell.Texture, 5 * tile, height - 2 * tile);
Blit(sheet, art.LineBurst.Texture, 0, height - 3 * tile);
Blit(sheet, art.LineOutline.Texture, 2 * tile, height - 3 * tile);
Blit(sheet, art.BoardOutline.Texture, 3 * tile, height - 3 * tile);
Blit(sheet, art.BoardBackground.Texture, 4 * tile, height - 3 * tile);

// A small board at half size: background, empty cells and a few blocks.
var random = new System.Random(3);
for (var y = 0; y < 8; y++)
{
    for (var x = 0; x < 8; x++)
    {
        var px = 8 + x * 48;
        var py = 8 + y * 48;
        BlitScaled(sheet, art.EmptyCell.Texture, px + 1, py + 1, 46);
        // The three bottom rows are always filled and the others get a block about one time in
        // four. The fixed seed repeats the same board only while the order of these random calls
        // stays the same.
        if (y < 3 || random.Next(4) == 0) BlitScaled(sheet, blocks[random.Next(blocks.Count)].Texture, px, py, 48);
    }
}
WritePng(output, sheet, width, height);
Console.WriteLine($"wrote {output} ({width} x {height})");

static void Fill(Color[] pixels, Color c) => Array.Fill(pixels, c);

// Blends over what is already there, so later calls land on top, and drops pixels outside the
// sheet.
void Blit(Color[] dst, Texture2D src, int ox, int oy)
{
    for (var y = 0; y < src.Height; y++)
        for (var x = 0; x < src.Width; x++)
        {
            var dx = ox + x; var dy = oy + y;
            if (dx < 0 || dy < 0 || dx >= width || dy >= height) continue;
            dst[dy * width + dx] = PixelPainter.Over(src.GetPixel(x, y), dst[dy * width + dx]);
        }
}

void BlitScaled(Color[] dst, Texture2D src, int ox, int oy, int size)
{
    for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = ox + x; var dy = oy + y;
            if (dx < 0 || dy < 0 || dx >= width || dy >= height) continue;
            // Box filter down to the target size.
            var sx0 = x * src.Width / size; var sx1 = Math.Max(sx0 + 1, (x + 1) * src.Width / size);
            // At least one source row is sampled even when enlarging. From 96 to 48 pixels, y = 5
            // averages rows 10 and 11.
            var sy0 = y * src.Height / size; var sy1 = Math.Max(sy0 + 1, (y + 1) * src.Height / size);
            float r = 0, g = 0, b = 0, a = 0; var n = 0;
            for (var sy = sy0; sy < sy1; sy++)
                for (var sx = sx0; sx < sx1; sx++)
                {
                    var c = src.GetPixel(sx, sy);
                    // Weighting by alpha keeps the colour of transparent pixels from tinting
                    // edges: one opaque red and one clear pixel give pure red at half alpha.
                    r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A; n++;
                }
            var color = a > 0 ? new Color(r / a, g / a, b / a, a / n) : Color.Clear;
            dst[dy * width + dx] = PixelPainter.Over(color, dst[dy * width + dx]);
        }
}

static void WritePng(string path, Color[] pixels, int w, int h)
{
    using var raw = new MemoryStream();
    for (var y = h - 1; y >= 0; y--)
    {
        // Each PNG row starts with its filter type; 0 means the bytes are stored unfiltered.
        raw.WriteByte(0);
        for (var x = 0; x < w; x++)
        {
            var c = Color32.FromColor(pixels[y * w + x]);
            raw.WriteByte(c.R); raw.WriteByte(c.G); raw.WriteByte(c.B); raw.WriteByte(c.A);
        }
    }
    using var compressed = new MemoryStream();
    // Disposing the zlib stream writes its final bytes, so it must close before ToArray; the true
    // keeps the memory stream open.
    using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, true)) raw.WriteTo(z);
    using var file = File.Create(path);
    file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
    var header = new byte[13];
    WriteBig(header, 0, (uint)w); WriteBig(header, 4, (uint)h);
    header[8] = 8; header[9] = 6;
    Chunk(file, "IHDR", header);
    Chunk(file, "IDAT", compressed.ToArray());
    Chunk(file, "IEND", Array.Empty<byte>());
}

static void Chunk(Stream s, string type, byte[] data)
{
    // The length counts only the data, while the checksum covers type and data, so the empty IEND
    // still carries one.
    var len = new byte[4]; WriteBig(len, 0, (uint)data.Length); s.Write(len);
    var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
    s.Write(typeBytes); s.Write(data);
    var crc = Crc(typeBytes, data);
    var crcBytes = new byte[4]; WriteBig(crcBytes, 0, crc); s.Write(crcBytes);
}

static uint Crc(byte[] a, byte[] b)
{
    var c = 0xFFFFFFFFu;
    // The running value carries over from one array to the next, as if they were joined.
    foreach (var arr in new[] { a, b })
        foreach (var x in arr)
        {
            c ^= x;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
    return c ^ 0xFFFFFFFFu;
}

// PNG integers are big-endian: 768 becomes 0, 0, 3, 0.
static void WriteBig(byte[] buffer, int offset, uint value)
{
    buffer[offset] = (byte)(value >> 24); buffer[offset + 1] = (byte)(value >> 16);
    buffer[offset + 2] = (byte)(value >> 8); buffer[offset + 3] = (byte)value;
}
