using System.Globalization;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Storage;

namespace Corvane.Modules.Save;

/// <summary>
/// A save store's files in its data folder: reads and atomic writes of save files, and the disk work around the one
/// save (set a damaged main file aside if one is still in place, rotate "save" into "save.bak", write "save", the
/// renames and copies of the start-up recovery). Every write holds the process-wide <see cref="Serializer.WriteLock"/>,
/// so two saves never interleave, whichever thread or session runs them.
/// </summary>
public sealed class SaveFiles
{
    private const string CorruptMarker = ".corrupt.";

    private readonly AtomicFile atomic = new() { LogTag = "[Serializer]" };

    /// <summary>The stream of the write under way, kept between writes (under the write lock) so a save costs no buffers.</summary>
    private readonly MemoryStream scratch = new();

    private string? cachedDataPath;

    /// <summary>
    /// A damaged main file could not be set aside at load: it must not be overwritten, so the next write sets it aside
    /// first and writes nothing while that fails. Guarded by the write lock.
    /// </summary>
    private bool damagedMainInPlace;

    /// <summary>The folder every file name is relative to: the one cached at start-up, else the engine's data folder.</summary>
    public string DataPath => cachedDataPath ?? Application.PersistentDataPath;

    /// <summary>The atomic writer of every save file; tests swap its file operations to simulate failures and platforms.</summary>
    internal AtomicFile Atomic => atomic;

    /// <summary>Renames a file aside; tests swap it to simulate a folder where nothing can be renamed.</summary>
    internal Action<string, string> MoveFile { get; set; } = static (source, target) => File.Move(source, target);

    internal bool DamagedMainInPlace
    {
        get
        {
            lock (Serializer.WriteLock) return damagedMainInPlace;
        }
        set
        {
            lock (Serializer.WriteLock) damagedMainInPlace = value;
        }
    }

    internal void CacheDataPath(string? path) => cachedDataPath = path;

    internal string PathOf(string fileName) => Path.Combine(DataPath, fileName);

    internal bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Writes the container to the file; answers false (and logs) when the previous file had to be kept.</summary>
    public bool Serialize(GlobalSave globalSave, string fileName)
    {
        lock (Serializer.WriteLock)
        {
            try
            {
                scratch.SetLength(0);
                SaveFileWriter.Write(globalSave, scratch);
                atomic.Write(PathOf(fileName), scratch.GetBuffer().AsSpan(0, (int)scratch.Length));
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
    public GlobalSave Deserialize(string fileName, bool logIfFileNotExists)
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
    internal void CopyAtomically(string sourceName, string targetName)
    {
        lock (Serializer.WriteLock) atomic.Copy(PathOf(sourceName), PathOf(targetName));
    }

    /// <summary>As <see cref="CopyAtomically"/>, by a second name for the source's finished file where the file system allows it.</summary>
    internal void LinkOrCopyAtomically(string sourceName, string targetName)
    {
        lock (Serializer.WriteLock) atomic.LinkOrCopy(PathOf(sourceName), PathOf(targetName));
    }

    /// <summary>Whether a file can be created in the data folder (the folder is created when missing).</summary>
    internal bool CanWrite(string fileName)
    {
        lock (Serializer.WriteLock) return atomic.CanWrite(PathOf(fileName));
    }

    /// <summary>Removes the temporary files of the given file that a process killed in the middle of a write left behind.</summary>
    internal void DeleteStaleTemporaryFiles(string fileName)
    {
        lock (Serializer.WriteLock) AtomicFile.DeleteStaleTemporaryFiles(PathOf(fileName));
    }

    /// <summary>Writes one save; answers whether "save" now holds it. Logs the outcome.</summary>
    internal bool Write(SaveJob job)
    {
        lock (Serializer.WriteLock)
        {
            if (!SetDamagedMainAside() || !RotateAndWrite(job))
            {
                Log.Error("[Save Controller]: save failed; previous file retained.");
                return false;
            }
        }
        Log.Info("[Save Controller]: Game is saved!");
        return true;
    }

    /// <summary>Renames a damaged file aside with the UTC ticks; answers whether the file is out of the way.</summary>
    internal bool Preserve(string fileName, out Exception? failure)
    {
        failure = null;
        var path = PathOf(fileName);
        lock (Serializer.WriteLock)
        {
            try
            {
                if (!File.Exists(path)) return true;
                MoveFile(path, path + CorruptMarker + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
                return true;
            }
            catch (Exception e)
            {
                failure = e;
                return false;
            }
        }
    }

    /// <summary>
    /// Makes the backup the main file at once: without it, a quit before the next write would leave no main file and
    /// the next start would begin from nothing. Answers false (with a warning) when it could not.
    /// </summary>
    internal bool PutBackupInPlace()
    {
        try
        {
            CopyAtomically(SaveController.BACKUP_FILE_NAME, SaveController.SAVE_FILE_NAME);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[Save Controller]: restored backup not yet written as the main save: " + e.GetType().Name);
            return false;
        }
    }

    private bool SetDamagedMainAside()
    {
        if (!damagedMainInPlace) return true;
        if (!Preserve(SaveController.SAVE_FILE_NAME, out var failure))
        {
            Log.Error("[Save Controller]: could not preserve corrupt save: " + failure!.GetType().Name);
            return false;
        }
        damagedMainInPlace = false;
        Log.Info("[Save Controller]: the damaged save was set aside before the first write.");
        // The backup stands in for the main file until the write below succeeds.
        if (Exists(SaveController.BACKUP_FILE_NAME)) PutBackupInPlace();
        return true;
    }

    private bool RotateAndWrite(SaveJob job)
    {
        if (Exists(SaveController.SAVE_FILE_NAME))
        {
            try
            {
                LinkOrCopyAtomically(SaveController.SAVE_FILE_NAME, SaveController.BACKUP_FILE_NAME);
            }
            catch (Exception e)
            {
                Log.Warning("[Save Controller]: backup rotation skipped: " + e.GetType().Name);
            }
        }
        return job.Wrapper.SaveWithResult(job.Snapshot, SaveController.SAVE_FILE_NAME);
    }
}
