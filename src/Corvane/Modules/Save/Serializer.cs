using Corvane.Modules.Session;
using Ludix.Storage;

namespace Corvane.Modules.Save;

/// <summary>
/// Reads and writes save files in the persistent data folder: the front of the save store's <see cref="SaveFiles"/>. A
/// write goes through the engine's <see cref="AtomicFile"/>, so a crash at any moment leaves the old file or the new one.
/// Writes hold one process-wide lock and never interleave; reads take no lock.
/// </summary>
public static class Serializer
{
    /// <summary>Held by every write, and by the store around a whole save (flush, backup rotation, write).</summary>
    internal static readonly object WriteLock = new();

    /// <summary>The platform's atomic replace of a target by a finished temporary file.</summary>
    internal static readonly Action<string, string> PlatformReplace = AtomicFile.PlatformReplace;

    /// <summary>
    /// The files of the save a thread is writing: the store's writer thread, and a blocking write, work on the store the
    /// save came from, also while a cold start has already begun the next session.
    /// </summary>
    [ThreadStatic]
    private static SaveFiles? writing;

    private static SaveFiles Files => writing ?? GameSession.Current.Get<SaveStore>().Files;

    /// <summary>Replaces a target with a finished temporary file; tests swap it to simulate failures and platforms.</summary>
    internal static Action<string, string> ReplaceFile
    {
        get => Files.Atomic.ReplaceFile;
        set => Files.Atomic.ReplaceFile = value;
    }

    /// <summary>
    /// Creates a file that must not exist yet, for writing without a buffer of its own (callers hand over whole blocks);
    /// tests swap it, with <see cref="MoveFile"/>, to simulate a folder where nothing can be written.
    /// </summary>
    internal static Func<string, FileStream> CreateNewFile
    {
        get => Files.Atomic.CreateNewFile;
        set => Files.Atomic.CreateNewFile = value;
    }

    /// <summary>Renames a file aside; tests swap it to simulate a folder where nothing can be renamed.</summary>
    internal static Action<string, string> MoveFile
    {
        get => Files.MoveFile;
        set => Files.MoveFile = value;
    }

    /// <summary>The folder every file name is relative to: the one cached at start-up, else the engine's data folder.</summary>
    public static string DataPath => Files.DataPath;

    internal static void CacheDataPath(string? path) => Files.CacheDataPath(path);

    internal static string PathOf(string fileName) => Files.PathOf(fileName);

    internal static bool Exists(string fileName) => Files.Exists(fileName);

    /// <summary>Writes the container to the file; answers false (and logs) when the previous file had to be kept.</summary>
    public static bool Serialize(GlobalSave globalSave, string fileName) => Files.Serialize(globalSave, fileName);

    /// <inheritdoc cref="SaveFiles.Deserialize"/>
    public static GlobalSave Deserialize(string fileName, bool logIfFileNotExists = false) => Files.Deserialize(fileName, logIfFileNotExists);

    /// <summary>Makes the fronts of this thread work on <paramref name="files"/> until the scope ends.</summary>
    internal static WritingScope Bind(SaveFiles files)
    {
        var outer = writing;
        writing = files;
        return new WritingScope(outer);
    }

    /// <summary>Puts back the files a thread worked on before <see cref="Bind"/>.</summary>
    internal readonly struct WritingScope(SaveFiles? outer) : IDisposable
    {
        public void Dispose() => writing = outer;
    }
}
