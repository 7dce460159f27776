#:project ../src/Corvane/Corvane.csproj
// Writes the game's icon in each desktop's format into a folder, drawn by the game's own art code:
// corvane.png (256 px, for the Linux .desktop entry), corvane.ico (Windows: 16 to 256 px) and corvane.icns (macOS:
// 16 to 1024 px). Used by tools/release.sh: dotnet run tools/ReleaseIcons.cs -- OUT_DIR
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Corvane.Game.Art;
using Ludix.Mathematics;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run tools/ReleaseIcons.cs -- OUT_DIR");
    return 2;
}
var folder = Directory.CreateDirectory(args[0]).FullName;
var pngs = new Dictionary<int, byte[]>();
byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = EncodePng(GameIcon.Render(size), size);

File.WriteAllBytes(Path.Combine(folder, "corvane.png"), Png(256));
File.WriteAllBytes(Path.Combine(folder, "corvane.ico"), Ico([16, 24, 32, 48, 64, 256]));
// The icns types of PNG payloads and their pixel sizes (the @2x types share the larger size's picture).
File.WriteAllBytes(Path.Combine(folder, "corvane.icns"), Icns([("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256),
    ("ic09", 512), ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)]));
Console.WriteLine($"wrote corvane.png, corvane.ico and corvane.icns in {folder}");
return 0;

// Windows reads small entries as bitmaps everywhere; the 256 px one is kept as PNG, as the format allows.
byte[] Ico(int[] sizes)
{
    var images = sizes.Select(s => s >= 256 ? Png(s) : Dib(GameIcon.Render(s), s)).ToArray();
    using var ico = new MemoryStream();
    using var w = new BinaryWriter(ico);
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)sizes.Length);
    var offset = 6 + 16 * sizes.Length;
    for (var i = 0; i < sizes.Length; i++)
    {
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(images[i].Length);
        w.Write(offset);
        offset += images[i].Length;
    }
    foreach (var image in images) w.Write(image);
    w.Flush();
    return ico.ToArray();
}

// An icon's bitmap: the header says twice the height (colour rows, then the 1-bit mask), rows bottom first, BGRA.
static byte[] Dib(Color32[] pixels, int size)
{
    using var dib = new MemoryStream();
    using var w = new BinaryWriter(dib);
    var maskStride = (size + 31) / 32 * 4;
    w.Write(40);
    w.Write(size);
    w.Write(size * 2);
    w.Write((ushort)1);
    w.Write((ushort)32);
    w.Write(0);
    w.Write(size * size * 4 + maskStride * size);
    w.Write(0);
    w.Write(0);
    w.Write(0);
    w.Write(0);
    for (var y = size - 1; y >= 0; y--)
    {
        for (var x = 0; x < size; x++)
        {
            var c = pixels[y * size + x];
            w.Write(c.B);
            w.Write(c.G);
            w.Write(c.R);
            w.Write(c.A);
        }
    }
    // The alpha channel decides; an all-clear mask lets it.
    w.Write(new byte[maskStride * size]);
    w.Flush();
    return dib.ToArray();
}

byte[] Icns((string Type, int Size)[] entries)
{
    using var body = new MemoryStream();
    foreach (var (type, size) in entries)
    {
        var png = Png(size);
        body.Write(Encoding.ASCII.GetBytes(type));
        body.Write(BigEndian(8 + png.Length));
        body.Write(png);
    }
    using var icns = new MemoryStream();
    icns.Write("icns"u8);
    icns.Write(BigEndian(8 + (int)body.Length));
    body.WriteTo(icns);
    return icns.ToArray();
}

static byte[] BigEndian(int value)
{
    var bytes = new byte[4];
    BinaryPrimitives.WriteInt32BigEndian(bytes, value);
    return bytes;
}

static byte[] EncodePng(Color32[] pixels, int size)
{
    using var raw = new MemoryStream();
    for (var y = 0; y < size; y++)
    {
        raw.WriteByte(0);
        for (var x = 0; x < size; x++)
        {
            var c = pixels[y * size + x];
            raw.WriteByte(c.R);
            raw.WriteByte(c.G);
            raw.WriteByte(c.B);
            raw.WriteByte(c.A);
        }
    }
    using var compressed = new MemoryStream();
    using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, true)) raw.WriteTo(z);
    using var png = new MemoryStream();
    png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
    var header = new byte[13];
    BinaryPrimitives.WriteInt32BigEndian(header, size);
    BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
    header[8] = 8;
    header[9] = 6;
    Chunk(png, "IHDR", header);
    Chunk(png, "IDAT", compressed.ToArray());
    Chunk(png, "IEND", []);
    return png.ToArray();
}

static void Chunk(Stream s, string type, byte[] data)
{
    s.Write(BigEndian(data.Length));
    var typeBytes = Encoding.ASCII.GetBytes(type);
    s.Write(typeBytes);
    s.Write(data);
    s.Write(BigEndian((int)Crc(typeBytes, data)));
}

static uint Crc(byte[] a, byte[] b)
{
    var c = 0xFFFFFFFFu;
    foreach (var part in new[] { a, b })
    {
        foreach (var x in part)
        {
            c ^= x;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
    }
    return c ^ 0xFFFFFFFFu;
}
