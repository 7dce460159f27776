using Corvane.Modules.Session;

namespace Corvane.Modules.Save;

/// <summary>
/// The local save store's front: every member forwards to the current session's <see cref="SaveStore"/>, which owns the
/// one save file, its background writer and the flags below. A cold start ends the session and with it the store; the
/// next use begins a new one, which loads the file again.
/// </summary>
public static class SaveController
{
    public const string SAVE_FILE_NAME = "save";
    public const string BACKUP_FILE_NAME = "save.bak";

    private static SaveStore Store => GameSession.Current.Get<SaveStore>();

    /// <summary>The store if this session has made one: a listener leaving begins no session and makes no store.</summary>
    private static SaveStore? MadeStore => GameSession.FindCurrent<SaveStore>();

    /// <summary>Raised once at the end of <see cref="Load"/>.</summary>
    public static event Action? OnSaveLoaded
    {
        add => Store.OnSaveLoaded += value;
        remove
        {
            var store = MadeStore;
            if (store != null) store.OnSaveLoaded -= value;
        }
    }

    /// <summary>
    /// Raised on the main thread when progress stops reaching the disk: the data folder can't be written at start-up, or
    /// a write failed. Once per such spell: it is raised again only after a write succeeded in between. A listener that
    /// arrives later reads <see cref="IsSaveUnavailable"/>.
    /// </summary>
    public static event Action? OnSaveUnavailable
    {
        add => Store.OnSaveUnavailable += value;
        remove
        {
            var store = MadeStore;
            if (store != null) store.OnSaveUnavailable -= value;
        }
    }

    /// <summary>The data folder could not be written at start-up, or the latest write failed: progress is not on disk.</summary>
    public static bool IsSaveUnavailable => Store.IsSaveUnavailable;

    /// <summary>A load (or a clear start) has completed.</summary>
    public static bool IsSaveLoaded => Store.IsSaveLoaded;

    /// <summary>Something changed since the last successful write.</summary>
    public static bool IsSaveRequired => Store.IsSaveRequired;

    /// <summary>A dirty-mark suppression is open.</summary>
    public static bool IsSuppressed => Store.IsSuppressed;

    public static int TransactionDepth => Store.TransactionDepth;

    public static int SuppressionDepth => Store.SuppressionDepth;

    /// <summary>The last load found a damaged main file and no usable backup: the local state can't be trusted yet.</summary>
    public static bool LastLoadCorrupt
    {
        get => Store.LastLoadCorrupt;
        set => Store.LastLoadCorrupt = value;
    }

    /// <summary>The last load found a damaged main file and restored the backup.</summary>
    public static bool RecoveredFromBackup
    {
        get => Store.RecoveredFromBackup;
        set => Store.RecoveredFromBackup = value;
    }

    /// <summary>Accumulated play time in seconds, including the time since the last flush.</summary>
    public static float GameTime => Store.GameTime;

    /// <summary>Local time of the last full save, read from the game's wall clock.</summary>
    public static DateTime LastExitTime => Store.LastExitTime;

    /// <summary>Starts the store with a start-up module's settings.</summary>
    public static void Init(SaveInitModule settings) => Store.Init(settings);

    /// <inheritdoc cref="SaveStore.Init(float, bool, float)"/>
    public static void Init(float autoSaveDelay, bool clearSave, float overrideTime = -1f) => Store.Init(autoSaveDelay, clearSave, overrideTime);

    /// <summary>Starts from a new empty save without reading the file.</summary>
    public static void InitClear(float time) => Store.InitClear(time);

    /// <summary>Loads the save file; a damaged one is set aside and the backup, when readable, takes its place.</summary>
    public static void Load(float time) => Store.Load(time);

    public static T? GetSaveObject<T>(string uniqueName) where T : class, ISaveObject, new() => Store.GetSaveObject<T>(uniqueName);

    /// <inheritdoc cref="SaveStore.GetSaveObject{T}(int)"/>
    public static T? GetSaveObject<T>(int hash) where T : class, ISaveObject, new() => Store.GetSaveObject<T>(hash);

    /// <summary>Marks the save dirty so that the next timer, focus or quit save writes it; ignored under a suppression.</summary>
    public static void MarkAsSaveIsRequired() => Store.MarkAsSaveIsRequired();

    /// <inheritdoc cref="SaveStore.Save(bool, bool)"/>
    public static bool Save(bool forceSave = false, bool useThreads = false) => Store.Save(forceSave, useThreads);

    /// <summary>The write at the end of a grant: forced, so it goes through inside the grant's own transaction; waits for the file.</summary>
    public static bool SaveTransactional() => Store.SaveTransactional();

    /// <inheritdoc cref="SaveStore.WaitForPendingWrites"/>
    public static void WaitForPendingWrites() => Store.WaitForPendingWrites();

    /// <inheritdoc cref="SaveStore.CollectWrites"/>
    internal static void CollectWrites() => Store.CollectWrites();

    public static void BeginTransaction() => Store.BeginTransaction();

    public static void EndTransaction() => Store.EndTransaction();

    public static void PushSuppression() => Store.PushSuppression();

    public static void PopSuppression() => Store.PopSuppression();

    /// <summary>Removes every account-bound entry (all but "audio" and "haptic") and marks the save dirty unless suppressed.</summary>
    public static void ClearAccountData() => Store.ClearAccountData();

    /// <summary>Called once a cloud snapshot replaced the local state: the local save is trustworthy again.</summary>
    public static void ClearCorruptFlag() => Store.ClearCorruptFlag();

    /// <summary>
    /// Ends the store so that the next <see cref="Init"/> loads the file again (restart after sign-out): the writes under
    /// way finish first (see <see cref="SaveStore.Dispose"/>).
    /// </summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<SaveStore>();
    }

    /// <summary>Deletes the main save file (a debugging aid).</summary>
    public static void DeleteSaveFile() => Store.DeleteSaveFile();

    /// <summary>Logs every entry's key and text (a debugging aid).</summary>
    public static void Info() => Store.Info();

    public static void UpdateTime(float time) => Store.UpdateTime(time);
}
