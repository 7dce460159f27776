using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Tests.Save;

/// <summary>
/// A temporary data folder for one save-store test: points the engine's data folder at it, starts a new save store,
/// captures the log, and removes everything again on dispose.
/// </summary>
internal sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = Directory.CreateTempSubdirectory("corvane-save-").FullName;
        Application.PersistentDataPath = Path;
        ResetStore();
        Ludix.Diagnostics.Log.ConsoleEnabled = false;
        Log = Ludix.Diagnostics.Log.Capture();
    }

    public string Path { get; }

    public LogCapture Log { get; }

    public string SavePath => File(SaveController.SAVE_FILE_NAME);

    public string BackupPath => File(SaveController.BACKUP_FILE_NAME);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] FileNames() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Forgets the loaded save and loads the folder's file again, as a new start of the game would.</summary>
    public void Restart(float time = 0f)
    {
        SaveController.ResetForColdStart();
        SaveController.Load(time);
    }

    public static void ResetStore()
    {
        SaveController.ResetForColdStart();
        SaveController.RecoveredFromBackup = false;
        ResetStoreIo();
    }

    /// <summary>
    /// Makes the store's folder behave as a read-only one: no file can be created or renamed in it (a privileged test
    /// user ignores the folder's permissions, so the store's file operations refuse instead).
    /// </summary>
    public static void MakeReadOnly()
    {
        Serializer.CreateNewFile = static path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        Serializer.MoveFile = static (source, _) => throw new UnauthorizedAccessException($"Access to the path '{source}' is denied.");
    }

    /// <summary>Puts back the file backend, the atomic replace and the file operations that a test swapped out.</summary>
    public static void ResetStoreIo()
    {
        BaseSaveWrapper.ActiveWrapper = new DefaultSaveWrapper();
        Serializer.ReplaceFile = Serializer.PlatformReplace;
        Serializer.MoveFile = static (source, target) => System.IO.File.Move(source, target);
        Serializer.CreateNewFile = static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
    }

    public void Dispose()
    {
        ResetStore();
        Log.Dispose();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
