using Corvane.Modules.Timing;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Save;

/// <summary>
/// The local save store of a session (<see cref="SaveController"/> is its front). Owns the one save file: loads it once
/// at start-up, hands out typed save objects by name, writes the file when something marked it dirty (timer, focus loss,
/// quit, on demand), keeps "save.bak" one write behind, preserves a damaged file instead of overwriting it, and offers
/// the nesting counters with which the online layer groups writes (transactions) or keeps bulk changes from marking the
/// save dirty (suppressions). A save serialises on the calling thread and, when asked to (<c>useThreads</c>), leaves the
/// disk work to the store's background writer, so the auto-save and focus-loss saves never hold up a frame; the quit and
/// the end of the session wait for it. All members run on the main thread.
/// </summary>
public sealed class SaveStore : IDisposable
{
    private GlobalSave? globalSave;
    private bool isSaveLoaded;
    private bool isSaveRequired;
    private int transactionDepth;
    private int suppressionDepth;
    private bool saveUnavailable;
    private bool unavailableAnnounced;
    private readonly SaveWriter writer = new();
    private LudixCallbackReciever? listener;
    private bool disposed;

    /// <summary>The store's files in its data folder.</summary>
    public SaveFiles Files { get; } = new();

    /// <summary>The storage backend the store reads and writes the save with.</summary>
    public BaseSaveWrapper Wrapper { get; set; } = new DefaultSaveWrapper();

    /// <summary>Raised once at the end of <see cref="Load"/>.</summary>
    public event Action? OnSaveLoaded;

    /// <summary>
    /// Raised on the main thread when progress stops reaching the disk: the data folder can't be written at start-up, or
    /// a write failed. Once per such spell: it is raised again only after a write succeeded in between. A listener that
    /// arrives later reads <see cref="IsSaveUnavailable"/>.
    /// </summary>
    public event Action? OnSaveUnavailable;

    /// <summary>The data folder could not be written at start-up, or the latest write failed: progress is not on disk.</summary>
    public bool IsSaveUnavailable => saveUnavailable;

    /// <summary>A load (or a clear start) has completed.</summary>
    public bool IsSaveLoaded => isSaveLoaded;

    /// <summary>Something changed since the last successful write.</summary>
    public bool IsSaveRequired => isSaveRequired;

    /// <summary>A dirty-mark suppression is open.</summary>
    public bool IsSuppressed => suppressionDepth > 0;

    public int TransactionDepth => transactionDepth;

    public int SuppressionDepth => suppressionDepth;

    /// <summary>The last load found a damaged main file and no usable backup: the local state can't be trusted yet.</summary>
    public bool LastLoadCorrupt { get; set; }

    /// <summary>The last load found a damaged main file and restored the backup.</summary>
    public bool RecoveredFromBackup { get; set; }

    /// <summary>Accumulated play time in seconds, including the time since the last flush.</summary>
    public float GameTime => globalSave == null ? 0f : globalSave.gameTime + (globalSave.Time - globalSave.lastFlushTime);

    /// <summary>Local time of the last full save.</summary>
    public DateTime LastExitTime => globalSave?.lastExitTime ?? default;

    /// <summary>Starts the store with a start-up module's settings.</summary>
    public void Init(SaveInitModule settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Init(settings.autoSaveDelay, settings.cleanSaveStart);
    }

    /// <summary>
    /// Starts the store once per start: caches the data folder, creates the focus and quit listener object, checks that
    /// the folder can be written (see <see cref="IsSaveUnavailable"/>), loads the save (or starts clear) and starts the
    /// auto-save timer when the delay is positive. Needs a running engine.
    /// </summary>
    public void Init(float autoSaveDelay, bool clearSave, float overrideTime = -1f)
    {
        Files.CacheDataPath(Application.PersistentDataPath);
        writer.Start();
        listener = CreateReciever();
        if (!Files.CanWrite(SaveController.SAVE_FILE_NAME))
        {
            Log.Warning("[Save Controller]: the data folder cannot be written; progress will not be saved.");
            MarkUnavailable();
        }
        var time = overrideTime == -1f ? Ludix.Timing.Time.RealtimeSinceStartup : overrideTime;
        if (clearSave) InitClear(time);
        else Load(time);
        listener.StartAutoSave(autoSaveDelay);
    }

    /// <summary>Starts from a new empty save without reading the file.</summary>
    public void InitClear(float time)
    {
        globalSave = new GlobalSave();
        globalSave.Init(time);
        LastLoadCorrupt = false;
        Log.Info("[Save Controller]: Created clear save!");
        isSaveLoaded = true;
    }

    /// <summary>Loads the save file; a damaged one is set aside and the backup, when readable, takes its place.</summary>
    public void Load(float time)
    {
        if (isSaveLoaded) return;
        writer.WaitUntilIdle();
        LastLoadCorrupt = false;
        RecoveredFromBackup = false;
        Files.DamagedMainInPlace = false;
        Files.DeleteStaleTemporaryFiles(SaveController.SAVE_FILE_NAME);
        Files.DeleteStaleTemporaryFiles(SaveController.BACKUP_FILE_NAME);

        GlobalSave loaded;
        // The backend reads this store's files, as the writer's saves write them, whichever session is current.
        using (Serializer.Bind(Files))
        {
            GlobalSave? read = null;
            Exception? failure = null;
            try
            {
                read = Wrapper.Load(SaveController.SAVE_FILE_NAME);
            }
            catch (Exception error)
            {
                failure = error;
            }
            loaded = failure == null ? TakeDamagedEntriesFromBackup(read!) : Recover(failure, LoadBackup);
        }

        loaded.Init(time);
        globalSave = loaded;
        Log.Info("[Save Controller]: Save is loaded!");
        isSaveLoaded = true;
        RaiseSaveLoaded();
    }

    public T? GetSaveObject<T>(string uniqueName) where T : class, ISaveObject, new() => GetSaveObject<T>(SaveKeyHash.Compute(uniqueName));

    /// <summary>
    /// The live save object under the key, restored from the file on first use or created with defaults; the same
    /// object for the whole run. Null (with an error) before the save is loaded.
    /// </summary>
    public T? GetSaveObject<T>(int hash) where T : class, ISaveObject, new()
    {
        if (!isSaveLoaded || globalSave == null)
        {
            Log.Error("Save controller has not been initialized");
            return null;
        }
        return globalSave.GetSaveObject<T>(hash);
    }

    /// <summary>Marks the save dirty so that the next timer, focus or quit save writes it; ignored under a suppression.</summary>
    public void MarkAsSaveIsRequired()
    {
        if (suppressionDepth > 0) return;
        isSaveRequired = true;
    }

    /// <summary>
    /// Writes the save: always when forced, otherwise only when dirty and outside transactions. The objects are
    /// serialised here in any case. With <paramref name="useThreads"/> (and a backend that allows it) the disk work is
    /// left to the background writer and the answer is true once it is handed over: a failed write then marks the save
    /// dirty again and makes <see cref="IsSaveUnavailable"/> true. Otherwise the call waits for the writer, writes, and
    /// answers whether the save is on disk.
    /// </summary>
    public bool Save(bool forceSave = false, bool useThreads = false)
    {
        if (disposed) return false;
        CollectWrites();
        if (transactionDepth > 0 && !forceSave) return false;
        if (!forceSave && !isSaveRequired) return true;
        if (globalSave == null) return false;

        globalSave.Flush(LocalNow());
        var job = new SaveJob(globalSave.Snapshot(), Wrapper, Files);
        // The snapshot holds every change so far; one made while it is written marks the save dirty again.
        isSaveRequired = false;
        if (useThreads && job.Wrapper.UseThreads())
        {
            writer.Submit(job);
            return true;
        }
        var written = writer.WriteNow(job);
        CollectWrites();
        return written;
    }

    /// <summary>The write at the end of a grant: forced, so it goes through inside the grant's own transaction; waits for the file.</summary>
    public bool SaveTransactional() => Save(forceSave: true, useThreads: false);

    /// <summary>
    /// Waits until every save handed to the background writer is on disk (or has failed) and takes their outcome.
    /// The quit and the cold-start reset call it, so that no write is cut short or lands after a restart began.
    /// </summary>
    public void WaitForPendingWrites()
    {
        writer.WaitUntilIdle();
        CollectWrites();
    }

    /// <summary>
    /// Takes the outcome of background writes on the main thread: a failed latest write marks the save dirty again so
    /// that the next save retries. Called every frame by the store's listener; allocation-free when nothing finished.
    /// </summary>
    internal void CollectWrites()
    {
        if (writer.TryTakeResult(out var ticket, out var written))
        {
            if (written)
            {
                saveUnavailable = false;
                unavailableAnnounced = false;
            }
            else
            {
                // A newer save still under way holds the same changes and reports for itself.
                if (ticket == writer.LastSubmitted) isSaveRequired = true;
                MarkUnavailable();
            }
        }
        if (saveUnavailable && !unavailableAnnounced) Announce();
    }

    public void BeginTransaction() => transactionDepth++;

    public void EndTransaction()
    {
        if (transactionDepth > 0) transactionDepth--;
    }

    public void PushSuppression() => suppressionDepth++;

    public void PopSuppression()
    {
        if (suppressionDepth > 0) suppressionDepth--;
    }

    /// <summary>Removes every account-bound entry (all but "audio" and "haptic") and marks the save dirty unless suppressed.</summary>
    public void ClearAccountData()
    {
        if (globalSave == null) return;
        globalSave.ClearAccountData();
        MarkAsSaveIsRequired();
    }

    /// <summary>Called once a cloud snapshot replaced the local state: the local save is trustworthy again.</summary>
    public void ClearCorruptFlag()
    {
        if (!LastLoadCorrupt && !RecoveredFromBackup) return;
        LastLoadCorrupt = false;
        RecoveredFromBackup = false;
        Log.Info("[Save Controller]: local save uncertainty cleared after cloud recovery.");
    }

    /// <summary>
    /// Ends the store with its session: the saves handed to the writer so far are written (a cold start never cuts one
    /// short, and none lands after the next start began), their outcomes are dropped, the writer's thread ends, and the
    /// listener's auto-save stops, so no timer save of this session runs after it.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (listener != null && !listener.IsDestroyed) listener.StopAutoSave();
        listener = null;
        writer.Stop();
        writer.DiscardResults();
        OnSaveLoaded = null;
        OnSaveUnavailable = null;
    }

    /// <summary>Deletes the main save file (a debugging aid).</summary>
    public void DeleteSaveFile()
    {
        using (Serializer.Bind(Files)) Wrapper.Delete(SaveController.SAVE_FILE_NAME);
    }

    /// <summary>Logs every entry's key and text (a debugging aid).</summary>
    public void Info()
    {
        if (globalSave == null) return;
        foreach (var entry in globalSave.saveObjectsList)
        {
            Log.Info("Hash: " + entry.hash);
            Log.Info("Save Object: " + entry.json);
        }
    }

    public void UpdateTime(float time)
    {
        if (globalSave != null) globalSave.Time = time;
    }

    /// <summary>
    /// The stamp of a full save: the local time of the game's wall clock, kept as a local date-time as the file has
    /// always held it.
    /// </summary>
    private static DateTime LocalNow() => WallClock.UtcNow.ToLocalTime();

    private static LudixCallbackReciever CreateReciever()
    {
        // A restart in the same process may find the listener of the previous start still alive: keep one.
        var existing = GameObject.Find(LudixCallbackReciever.OBJECT_NAME)?.GetComponent<LudixCallbackReciever>();
        if (existing != null) return existing;
        var holder = new GameObject(LudixCallbackReciever.OBJECT_NAME);
        GameObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<LudixCallbackReciever>();
    }

    /// <summary>
    /// A file that reads may still hold an entry whose text does not. Each such entry takes its text from the backup
    /// when the backup holds a readable one for every damaged entry; the damaged file then stays in place until the
    /// next write sets it aside (a crash before that repeats this repair), so the rotation never copies it over the
    /// backup. Otherwise the file counts as damaged as a whole.
    /// </summary>
    private GlobalSave TakeDamagedEntriesFromBackup(GlobalSave loaded)
    {
        var damaged = SaveEntryCheck.Find(loaded);
        if (damaged.Count == 0) return loaded;
        foreach (var (entry, error) in damaged)
        {
            // The text is logged whole, so nothing of a damaged entry is lost whichever way the load goes on.
            Log.Error($"[Save Controller]: save object {entry.hash} is damaged in the save file ({error.GetType().Name}: {error.Message}). Stored text: {entry.json}");
        }

        var backup = LoadBackup();
        if (backup == null || !SaveEntryCheck.TryTakeFrom(backup, damaged)) return Recover(damaged[0].Error, () => backup);

        RecoveredFromBackup = true;
        Files.DamagedMainInPlace = true;
        Log.Warning($"[Save Controller]: damaged save entries restored from the backup: {damaged.Count}; the damaged file is set aside before the next write.");
        return loaded;
    }

    private GlobalSave Recover(Exception error, Func<GlobalSave?> readBackup)
    {
        LastLoadCorrupt = true;
        var preserved = Files.Preserve(SaveController.SAVE_FILE_NAME, out var preserveError);
        if (preserveError != null) Log.Error("[Save Controller]: could not preserve corrupt save: " + preserveError.GetType().Name);

        var backup = readBackup();
        if (backup != null)
        {
            LastLoadCorrupt = false;
            RecoveredFromBackup = true;
            Log.Warning("[Save Controller]: main save corrupt; restored last good backup.");
            if (!preserved) Files.DamagedMainInPlace = true;
            else if (!Files.PutBackupInPlace()) isSaveRequired = true;
            return backup;
        }

        Log.Error("[Save Controller]: save load failed; corrupt file preserved. " + error.GetType().Name);
        Files.DamagedMainInPlace = !preserved && Files.Exists(SaveController.SAVE_FILE_NAME);
        return new GlobalSave();
    }

    private GlobalSave? LoadBackup()
    {
        if (!Files.Exists(SaveController.BACKUP_FILE_NAME)) return null;
        try
        {
            return Wrapper.Load(SaveController.BACKUP_FILE_NAME);
        }
        catch (Exception e)
        {
            Log.Warning("[Save Controller]: backup load failed: " + e.GetType().Name);
            // The next rotation would overwrite it; a damaged file is kept aside instead, like the main one.
            Files.Preserve(SaveController.BACKUP_FILE_NAME, out _);
            return null;
        }
    }

    private void MarkUnavailable()
    {
        saveUnavailable = true;
        // The announcement waits for the next collection (at the latest the next frame), so that listeners set up
        // during start-up hear of a folder found unwritable at its beginning.
    }

    private void Announce()
    {
        unavailableAnnounced = true;
        var handlers = OnSaveUnavailable;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"[Save Controller]: a save-unavailable listener threw {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void RaiseSaveLoaded()
    {
        var handlers = OnSaveLoaded;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"[Save Controller]: a save-loaded listener threw {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
