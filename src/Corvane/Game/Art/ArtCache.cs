using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// Generated art kept on disk, so a later start loads the pixels instead of painting them again. A file is named by
/// the digest of the painter's version (the digest of this assembly's bytes) and the picture's content key, holds
/// that digest again, the size and the pixels, and ends with the pixels' digest: a file of another version, another
/// picture, a wrong size or damaged bytes is not used, and the picture is painted and written again. Files are read
/// straight into the texture's own pixels (no second copy) and written to a temporary name first, then moved over,
/// so a reader never sees half a file. Safe to use from several workers at once.
/// </summary>
public sealed class ArtCache
{
    /// <summary>The folder under the data folder that holds the files.</summary>
    public const string FOLDER_NAME = "art-cache";

    public const string EXTENSION = ".px";

    private static readonly byte[] magic = "CVPIXEL1"u8.ToArray();
    private static readonly Lazy<byte[]> assemblyVersion = new(ComputeAssemblyVersion);

    private const int DIGEST = 32;
    private const int HEADER = 8 + DIGEST + 8;

    private readonly byte[]? painterVersion;

    /// <summary>
    /// A cache in <paramref name="folder"/> for pictures of the painter version <paramref name="painterVersion"/> (by
    /// default this assembly's digest, taken on first use by a worker, not by the thread that makes the cache).
    /// </summary>
    public ArtCache(string folder, byte[]? painterVersion = null)
    {
        Folder = folder;
        this.painterVersion = painterVersion;
    }

    /// <summary>How a picture was made.</summary>
    public enum Outcome
    {
        Loaded,
        Painted,
    }

    public string Folder { get; }

    /// <summary>The file a picture with this key is kept in.</summary>
    public string PathOf(string key) => Path.Combine(Folder, Convert.ToHexString(Digest(key)) + EXTENSION);

    /// <summary>
    /// Fills <paramref name="pixels"/> with the picture of <paramref name="key"/>: from its file when that holds
    /// exactly this picture, else by <paramref name="shader"/>, whose result is then written for the next start.
    /// A disk that cannot be read or written only costs the painting.
    /// </summary>
    public Outcome LoadOrPaint<TShader>(string key, Span<Color32> pixels, int width, int height, TShader shader) where TShader : struct, IPixelShader
    {
        var digest = Digest(key);
        var path = Path.Combine(Folder, Convert.ToHexString(digest) + EXTENSION);
        if (TryLoad(path, digest, pixels, width, height)) return Outcome.Loaded;
        PixelPainter.Fill(pixels, width, height, ref shader);
        TryStore(path, digest, pixels, width, height);
        return Outcome.Painted;
    }

    private byte[] Digest(string key)
    {
        var painterVersion = this.painterVersion ?? assemblyVersion.Value;
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var input = new byte[painterVersion.Length + 1 + keyBytes.Length];
        painterVersion.CopyTo(input, 0);
        keyBytes.CopyTo(input, painterVersion.Length + 1);
        return SHA256.HashData(input);
    }

    private static bool TryLoad(string path, byte[] digest, Span<Color32> pixels, int width, int height)
    {
        var bytes = MemoryMarshal.AsBytes(pixels);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length != HEADER + bytes.Length + DIGEST) return false;
            Span<byte> header = stackalloc byte[HEADER];
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(magic) || !header.Slice(8, DIGEST).SequenceEqual(digest)) return false;
            if (BinaryPrimitives.ReadInt32LittleEndian(header[(8 + DIGEST)..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[(12 + DIGEST)..]) != height) return false;
            stream.ReadExactly(bytes);
            Span<byte> stored = stackalloc byte[DIGEST];
            stream.ReadExactly(stored);
            Span<byte> actual = stackalloc byte[DIGEST];
            SHA256.HashData(bytes, actual);
            if (actual.SequenceEqual(stored)) return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        // Whatever a damaged file left in the pixels is painted over.
        bytes.Clear();
        return false;
    }

    private void TryStore(string path, byte[] digest, ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var bytes = MemoryMarshal.AsBytes(pixels);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            // Only under a data folder that still exists: a run whose folder went away must not make it again.
            var parent = Path.GetDirectoryName(Path.GetFullPath(Folder));
            if (parent != null && !Directory.Exists(parent)) return;
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                Span<byte> header = stackalloc byte[HEADER];
                magic.CopyTo(header);
                digest.CopyTo(header[8..]);
                BinaryPrimitives.WriteInt32LittleEndian(header[(8 + DIGEST)..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[(12 + DIGEST)..], height);
                stream.Write(header);
                stream.Write(bytes);
                Span<byte> sum = stackalloc byte[DIGEST];
                SHA256.HashData(bytes, sum);
                stream.Write(sum);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (IOException)
        {
            TryDelete(temporary);
        }
        catch (UnauthorizedAccessException)
        {
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The digest of the assembly the painters are in: any change to a painter makes older files stale.</summary>
    private static byte[] ComputeAssemblyVersion()
    {
        var assembly = typeof(ArtCache).Assembly;
        var location = assembly.Location;
        if (!string.IsNullOrEmpty(location) && File.Exists(location))
        {
            using var stream = File.OpenRead(location);
            return SHA256.HashData(stream);
        }
        // A single-file build has no assembly file; its module id changes with every build that changes the code.
        return assembly.ManifestModule.ModuleVersionId.ToByteArray();
    }
}
