using System.Globalization;
using Ludix.Diagnostics;

namespace Corvane.Modules.Save;

/// <summary>
/// The disk work of the save store around its one file: a save's write (set a damaged main file aside if one is still
/// in place, rotate "save" into "save.bak", write "save"), and the renames and copies of the start-up recovery. Every
/// step holds the process-wide write lock, so two saves never interleave, whichever thread runs them.
/// </summary>
internal static class SaveFileKeeper
{
    private const string CorruptMarker = ".corrupt.";

    /// <summary>
    /// A damaged main file could not be set aside at load: it must not be overwritten, so the next write sets it aside
    /// first and writes nothing while that fails. Guarded by the write lock.
    /// </summary>
    private static bool damagedMainInPlace;

    internal static bool DamagedMainInPlace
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

    /// <summary>Writes one save; answers whether "save" now holds it. Logs the outcome.</summary>
    public static bool Write(SaveJob job)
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
    public static bool Preserve(string fileName, out Exception? failure)
    {
        failure = null;
        var path = Serializer.PathOf(fileName);
        lock (Serializer.WriteLock)
        {
            try
            {
                if (!File.Exists(path)) return true;
                Serializer.MoveFile(path, path + CorruptMarker + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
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
    public static bool PutBackupInPlace()
    {
        try
        {
            Serializer.CopyAtomically(SaveController.BACKUP_FILE_NAME, SaveController.SAVE_FILE_NAME);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[Save Controller]: restored backup not yet written as the main save: " + e.GetType().Name);
            return false;
        }
    }

    private static bool SetDamagedMainAside()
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
        if (Serializer.Exists(SaveController.BACKUP_FILE_NAME)) PutBackupInPlace();
        return true;
    }

    private static bool RotateAndWrite(SaveJob job)
    {
        if (Serializer.Exists(SaveController.SAVE_FILE_NAME))
        {
            try
            {
                Serializer.LinkOrCopyAtomically(SaveController.SAVE_FILE_NAME, SaveController.BACKUP_FILE_NAME);
            }
            catch (Exception e)
            {
                Log.Warning("[Save Controller]: backup rotation skipped: " + e.GetType().Name);
            }
        }
        return job.Wrapper.SaveWithResult(job.Snapshot, SaveController.SAVE_FILE_NAME);
    }
}
