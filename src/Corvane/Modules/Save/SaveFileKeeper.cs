namespace Corvane.Modules.Save;

/// <summary>
/// The disk work of the save store around its one file, as the front of the current store's <see cref="SaveFiles"/>:
/// a save's write (set a damaged main file aside if one is still in place, rotate "save" into "save.bak", write "save"),
/// and the renames and copies of the start-up recovery.
/// </summary>
internal static class SaveFileKeeper
{
    private static SaveFiles Files => Modules.Session.GameSession.Current.Get<SaveStore>().Files;

    /// <summary>A damaged main file could not be set aside at load: the next write sets it aside first.</summary>
    internal static bool DamagedMainInPlace
    {
        get => Files.DamagedMainInPlace;
        set => Files.DamagedMainInPlace = value;
    }

    /// <summary>Writes one save with the files of the store it came from; answers whether "save" now holds it.</summary>
    public static bool Write(SaveJob job) => job.Files.Write(job);

    /// <summary>Renames a damaged file aside with the UTC ticks; answers whether the file is out of the way.</summary>
    public static bool Preserve(string fileName, out Exception? failure) => Files.Preserve(fileName, out failure);

    /// <summary>Makes the backup the main file at once; false (with a warning) when it could not.</summary>
    public static bool PutBackupInPlace() => Files.PutBackupInPlace();
}
