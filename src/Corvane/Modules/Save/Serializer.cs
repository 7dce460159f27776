using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Save;

/// <summary>
/// Reads and writes save files in the persistent data folder. A write goes to a fresh temporary file, is flushed to
/// the device and then replaces the target in one step, so a crash at any moment leaves the old file or the new one.
/// Writes hold one process-wide lock and never interleave; reads take no lock.
/// </summary>
public static class Serializer
{
    /// <summary>Held by every write, and by the store around a whole save (flush, backup rotation, write).</summary>
    internal static readonly object WriteLock = new();

    private const string TemporaryMarker = ".tmp.";
    private static string? cachedDataPath;

    /// <summary>The stream of the write under way, kept between writes (under the write lock) so a save costs no buffers.</summary>
    private static readonly MemoryStream scratch = new();

    /// <summary>The platform's atomic replace of a target by a finished temporary file.</summary>
    internal static readonly Action<string, string> PlatformReplace = static (temporary, target) => File.Replace(temporary, target, null, ignoreMetadataErrors: true);

    /// <summary>The non-atomic fallback was needed since the replace was set: it cannot replace files in one step.</summary>
    private static bool replaceFellBack;

    private static Action<string, string> replaceFile = PlatformReplace;

    /// <summary>Replaces a target with a finished temporary file; tests swap it to simulate failures and platforms.</summary>
    internal static Action<string, string> ReplaceFile
    {
        get => replaceFile;
        set
        {
            replaceFile = value;
            replaceFellBack = false;
        }
    }

    /// <summary>
    /// Creates a file that must not exist yet, for writing without a buffer of its own (callers hand over whole blocks);
    /// tests swap it, with <see cref="MoveFile"/>, to simulate a folder where nothing can be written.
    /// </summary>
    internal static Func<string, FileStream> CreateNewFile { get; set; } = static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    /// <summary>Renames a file aside; tests swap it to simulate a folder where nothing can be renamed.</summary>
    internal static Action<string, string> MoveFile { get; set; } = static (source, target) => File.Move(source, target);

    /// <summary>The folder every file name is relative to: the one cached at start-up, else the engine's data folder.</summary>
    public static string DataPath => cachedDataPath ?? Application.PersistentDataPath;

    internal static void CacheDataPath(string? path) => cachedDataPath = path;

    internal static string PathOf(string fileName) => Path.Combine(DataPath, fileName);

    internal static bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Writes the container to the file; answers false (and logs) when the previous file had to be kept.</summary>
    public static bool Serialize(GlobalSave globalSave, string fileName)
    {
        lock (WriteLock)
        {
            try
            {
                scratch.SetLength(0);
                SaveFileWriter.Write(globalSave, scratch);
                WriteAtomically(PathOf(fileName), static stream => stream.Write(scratch.GetBuffer(), 0, (int)scratch.Length));
                return true;
            }
            catch (Exception e)
            {
                Log.Error("[Serializer] save failed, previous file retained: " + e.GetType().Name);
                return false;
            }
        }
    }

    /// <summary>
    /// Reads the container in the file, or a new empty one when there is no file. A damaged file throws: the decoder's
    /// error for a malformed stream, <see cref="System.Runtime.Serialization.SerializationException"/> for a stream of another shape.
    /// </summary>
    public static GlobalSave Deserialize(string fileName, bool logIfFileNotExists = false)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path))
        {
            if (logIfFileNotExists) Log.Warning($"[Serializer] {fileName} does not exist; a new save is used.");
            return new GlobalSave();
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return SaveFileReader.Read(stream);
    }

    /// <summary>Copies one file over another with the same temporary-file discipline as a save; errors propagate.</summary>
    internal static void CopyAtomically(string sourceName, string targetName)
    {
        lock (WriteLock)
        {
            using var source = new FileStream(PathOf(sourceName), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            WriteAtomically(PathOf(targetName), source.CopyTo);
        }
    }

    /// <summary>
    /// Makes the target a copy of the source as <see cref="CopyAtomically"/> does, but where the file system allows it by
    /// a second name for the source's finished file, renamed over the target: no bytes are copied or flushed again.
    /// Files are only ever replaced whole, never changed in place, so the two names never see each other's writes.
    /// </summary>
    internal static void LinkOrCopyAtomically(string sourceName, string targetName)
    {
        lock (WriteLock)
        {
            var target = PathOf(targetName);
            var temporary = target + TemporaryMarker + Guid.NewGuid().ToString("N");
            // The fallback of a platform without atomic replace writes into the target's file, which a second name
            // would share: links only go with the platform's own atomic replace.
            if (!replaceFellBack && ReferenceEquals(ReplaceFile, PlatformReplace) && FileLinks.TryCreate(PathOf(sourceName), temporary))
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
            CopyAtomically(sourceName, targetName);
        }
    }

    /// <summary>Whether a file can be created in the data folder (the folder is created when missing).</summary>
    internal static bool CanWrite(string fileName)
    {
        lock (WriteLock)
        {
            try
            {
                var path = PathOf(fileName);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Named as a write's temporary file, so that a crash right here leaves nothing the next start keeps.
                var probe = path + TemporaryMarker + Guid.NewGuid().ToString("N");
                CreateNewFile(probe).Dispose();
                TryDelete(probe);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>Removes the temporary files of the given file that a process killed in the middle of a write left behind.</summary>
    internal static void DeleteStaleTemporaryFiles(string fileName)
    {
        lock (WriteLock)
        {
            try
            {
                var path = PathOf(fileName);
                var folder = Path.GetDirectoryName(path)!;
                if (!Directory.Exists(folder)) return;
                var prefix = Path.GetFileName(path) + TemporaryMarker;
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
    }

    private static void WriteAtomically(string path, Action<Stream> write)
    {
        var temporary = path + TemporaryMarker + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = CreateNewFile(temporary))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) Replace(temporary, path);
            else File.Move(temporary, path);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    private static void Replace(string temporary, string target)
    {
        try
        {
            ReplaceFile(temporary, target);
        }
        catch (PlatformNotSupportedException)
        {
            replaceFellBack = true;
            Log.Warning("[Serializer] File.Replace is unavailable; using a non-atomic fallback.");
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
}
