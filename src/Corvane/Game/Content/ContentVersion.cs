using System.Security.Cryptography;
using System.Text;

namespace Corvane.Game.Content;

/// <summary>
/// The version of a content folder: the SHA-256 over its files in path order (relative paths with '/', compared
/// ordinally), each contributing its path, its length and its bytes, so that a changed, added, removed or renamed file
/// gives another version. A game's record carries it; a replay of another version is refused.
/// </summary>
public static class ContentVersion
{
    /// <summary>The version as 64 lowercase hex digits; a missing folder hashes as an empty one.</summary>
    public static string Compute(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(folder))
        {
            var files = new List<string>();
            foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                files.Add(Path.GetRelativePath(folder, path).Replace('\\', '/'));
            }
            files.Sort(StringComparer.Ordinal);
            Span<byte> length = stackalloc byte[8];
            foreach (var relative in files)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, relative));
                hash.AppendData(Encoding.UTF8.GetBytes(relative));
                hash.AppendData(new byte[] { 0 });
                System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, bytes.LongLength);
                hash.AppendData(length);
                hash.AppendData(bytes);
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
