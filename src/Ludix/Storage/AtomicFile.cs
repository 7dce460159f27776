using System.Runtime.InteropServices;
using Ludix.Diagnostics;

namespace Ludix.Storage;

/// <summary>
/// Writes files so that a crash at any moment leaves either the old content or the new, never a mix: the bytes go to a
/// fresh temporary file beside the target ("name.tmp." and 32 hex digits), are flushed to the device, and the finished
/// file then replaces the target in one step. A failed write removes its temporary file and throws; the target keeps
/// what it had. The static members write with the platform's own file operations; an instance carries its own, so a
/// test can make one fail.
/// </summary>
public sealed class AtomicFile
{
    /// <summary>What a temporary file's name adds to its target's name, before the 32 hex digits.</summary>
    public const string TemporaryMarker = ".tmp.";

    /// <summary>The platform's atomic replace of a target by a finished temporary file.</summary>
    public static readonly Action<string, string> PlatformReplace = static (temporary, target) => File.Replace(temporary, target, null, ignoreMetadataErrors: true);

    /// <summary>Creates a file that must not exist yet, without a buffer of its own (callers hand over whole blocks).</summary>
    public static readonly Func<string, FileStream> PlatformCreateNew = static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    private Action<string, string> replaceFile = PlatformReplace;

    /// <summary>The non-atomic fallback was needed since the replace was set: it cannot replace files in one step.</summary>
    private bool replaceFellBack;

    /// <summary>Starts the warning this writer logs, so that the log says whose file it was.</summary>
    public string LogTag { get; init; } = "[AtomicFile]";

    /// <summary>Replaces a target with a finished temporary file.</summary>
    public Action<string, string> ReplaceFile
    {
        get => replaceFile;
        set
        {
            replaceFile = value;
            replaceFellBack = false;
        }
    }

    /// <summary>Creates each temporary file (and a folder probe's file).</summary>
    public Func<string, FileStream> CreateNewFile { get; set; } = PlatformCreateNew;

    /// <summary>Writes <paramref name="bytes"/> as the whole content of the file at <paramref name="path"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => new AtomicFile().Write(path, bytes);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>A fresh temporary file name for a write of the file at <paramref name="path"/>.</summary>
    public static string TemporaryPathFor(string path) => path + TemporaryMarker + Guid.NewGuid().ToString("N");

    /// <summary>Writes <paramref name="bytes"/> as the whole content of the file at <paramref name="path"/>.</summary>
    public void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var temporary = TemporaryPathFor(full);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = CreateNewFile(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            PutInPlace(temporary, full);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    /// <summary>Makes the file at <paramref name="targetPath"/> a copy of the one at <paramref name="sourcePath"/>; errors propagate.</summary>
    public void Copy(string sourcePath, string targetPath)
    {
        var target = Path.GetFullPath(targetPath);
        var temporary = TemporaryPathFor(target);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var source = new FileStream(sourcePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0))
            using (var stream = CreateNewFile(temporary))
            {
                source.CopyTo(stream);
                stream.Flush(flushToDisk: true);
            }
            PutInPlace(temporary, target);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    /// <summary>
    /// Makes the target a copy of the source as <see cref="Copy"/> does, but where the file system allows it by a second
    /// name for the source's finished file, renamed over the target: no bytes are copied or flushed again. Only for files
    /// that are replaced whole, never changed in place, so that the two names never see each other's writes.
    /// </summary>
    public void LinkOrCopy(string sourcePath, string targetPath)
    {
        var target = Path.GetFullPath(targetPath);
        var temporary = TemporaryPathFor(target);
        // The fallback of a platform without atomic replace writes into the target's file, which a second name would
        // share: links only go with the platform's own atomic replace.
        if (!replaceFellBack && ReferenceEquals(ReplaceFile, PlatformReplace) && TryLink(Path.GetFullPath(sourcePath), temporary))
        {
            try
            {
                File.Move(temporary, target, overwrite: true);
            }
            finally
            {
                TryDelete(temporary);
            }
            return;
        }
        Copy(sourcePath, targetPath);
    }

    /// <summary>Whether a file can be created beside <paramref name="path"/> (its folder is created when missing).</summary>
    public bool CanWrite(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Named as a write's temporary file, so that a crash right here leaves nothing the next start keeps.
            var probe = TemporaryPathFor(full);
            CreateNewFile(probe).Dispose();
            TryDelete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Removes the temporary files of the file at <paramref name="path"/> that a process killed in the middle of a write left behind.</summary>
    public static void DeleteStaleTemporaryFiles(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(folder)) return;
            var prefix = Path.GetFileName(full) + TemporaryMarker;
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                var suffix = Path.GetFileName(file.AsSpan())[prefix.Length..];
                if (suffix.Length == 32 && !suffix.ContainsAnyExcept("0123456789abcdef")) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost space; the next start tries again.
        }
    }

    private void PutInPlace(string temporary, string target)
    {
        if (!File.Exists(target))
        {
            File.Move(temporary, target);
            return;
        }
        try
        {
            ReplaceFile(temporary, target);
        }
        catch (PlatformNotSupportedException)
        {
            replaceFellBack = true;
            Log.Warning(LogTag + " File.Replace is unavailable; using a non-atomic fallback.");
            File.Copy(temporary, target, overwrite: true);
            File.Delete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done here; the next start removes leftovers.
        }
    }

    /// <summary>
    /// A second name for an existing file, on the platforms whose rename replaces a name without touching the file
    /// behind the old one (Linux, macOS); false anywhere else or on a file system without links.
    /// </summary>
    private static bool TryLink(string existing, string created)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            return Link(existing, created) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);
}
