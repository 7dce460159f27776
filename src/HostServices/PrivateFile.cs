namespace HostServices;

/// <summary>
/// The data folder and its files are for their owner only: they hold the password hashes, the receipt-signing secret,
/// the gift codes and the cloud documents. Files are written atomically (a temporary file, then a replace) and created
/// 0600; the folder is 0700 on Unix whoever made it.
/// </summary>
internal static class PrivateFile
{
    private const UnixFileMode OWNER_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OWNER_FOLDER = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The file mode a new private file is created with (ignored on Windows).</summary>
    public static UnixFileMode CreateMode => OWNER_FILE;

    /// <summary>
    /// Creates the folder owner-only, or makes an existing one so: a folder that was made by hand or by an older server
    /// (0755, say) would let every local user copy the database.
    /// </summary>
    /// <exception cref="PrivateFolderException">The folder's mode cannot be changed (another owner, a read-only file system).</exception>
    public static void PrepareFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, OWNER_FOLDER);
        try
        {
            if (File.GetUnixFileMode(folder) != OWNER_FOLDER) File.SetUnixFileMode(folder, OWNER_FOLDER);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PrivateFolderException($"The data folder {folder} cannot be made private to its owner (mode 0700): {e.Message}", e);
        }
    }

    /// <summary>An existing file becomes owner-only (a missing one is left missing).</summary>
    /// <exception cref="PrivateFolderException">The file's mode cannot be changed.</exception>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        try
        {
            if (File.GetUnixFileMode(path) != OWNER_FILE) File.SetUnixFileMode(path, OWNER_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PrivateFolderException($"The file {path} cannot be made private to its owner (mode 0600): {e.Message}", e);
        }
    }

    /// <summary>The file exists (empty when it was missing: SQLite takes an empty file as a new database) and is owner-only.</summary>
    public static void CreateOrRestrict(string path)
    {
        if (!File.Exists(path))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OWNER_FILE;
            try
            {
                using (new FileStream(path, options)) { }
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process on the same folder made it first.
            }
        }
        Restrict(path);
    }

    public static void WriteAtomically(string path, byte[] bytes)
    {
        var temporary = path + ".tmp." + Guid.NewGuid().ToString("N");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OWNER_FILE;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}

/// <summary>The data folder, or a file the server keeps in it, cannot be made owner-only; the server does not run on it.</summary>
public sealed class PrivateFolderException(string message, Exception inner) : IOException(message, inner);
