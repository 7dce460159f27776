/*
 * Drives the static SaveController through starts, writes, damage and restarts on real files in a
 * folder owned by SaveFolder. A test typically writes through WriteCounter, calls folder.Restart()
 * to load again from disk, then compares values, flags, file names and log messages. File contents
 * are checked by two routes that leave the controller alone: CounterIn uses SaveFileReader, and
 * FormatterRead uses the types behind the oracle alias. Because the controller, Serializer and
 * WallClock hold static state, the class belongs to a collection whose tests don't run side by
 * side, and replaced hooks have to be put back.
 */
extern alias oracle;
using System.Globalization;
using Corvane.Modules.Save;
using Corvane.Modules.Timing;
using Ludix.Diagnostics;
using Formatter = oracle::Corvane.Formatter;
using OracleEntry = oracle::Corvane.SavedDataContainer;
using OracleSave = oracle::Corvane.GlobalSave;

namespace Corvane.Tests.Save;

/// <summary>The save store's start paths, writes, backup, damaged files and nesting counters, on real files.</summary>
[Collection(EngineCollection.Name)]
public sealed class SaveControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// SaveFolder and disposes it at the end.
    /// </summary>
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Gives the live object of the current save, so setting Value changes what the next write
    /// stores. Needs a loaded save, since GetSaveObject answers null before that. Ask again after a
    /// restart rather than keeping the old reference.
    /// </summary>
    private static SimpleIntSave Counter() => SaveController.GetSaveObject<SimpleIntSave>("counter")!;

    /// <summary>Loads, sets the counter and writes; answers the file's bytes.</summary>
    private byte[] WriteCounter(int value)
    {
        // Loads just when needed, so a second call keeps objects changed in between, such as the
        // name set between two writes in the restart test.
        if (!SaveController.IsSaveLoaded) SaveController.Load(0f);
        Counter().Value = value;
        // Setting Value does not mark the save as dirty. Without this mark an unforced Save would
        // answer true and leave the file as it was.
        SaveController.MarkAsSaveIsRequired();
        Assert.True(SaveController.Save(forceSave: false));
        return File.ReadAllBytes(folder.SavePath);
    }

    /// <summary>
    /// Reads the bytes into a separate save object, so looking at a file changes neither the
    /// controller's objects nor its flags.
    /// </summary>
    private static int CounterIn(byte[] file)
    {
        var save = SaveFileReader.Read(new MemoryStream(file));
        save.Init(0f);
        return save.GetSaveObject<SimpleIntSave>(SaveKeyHash.Compute("counter")).Value;
    }

    /// <summary>
    /// Reads the file with the oracle's own reader and classes, so a mistake made alike in the
    /// project's writer and reader still shows. IsType asks for the exact root class.
    /// </summary>
    private static OracleSave FormatterRead(string path) => Assert.IsType<OracleSave>(Formatter.Deserialize(File.ReadAllBytes(path)));

    [Fact]
    public void A_first_start_gives_an_empty_save_default_objects_and_one_loaded_event()
    {
        var raised = 0;
        // The listener has to be attached before Load, which raises the event during the call.
        SaveController.OnSaveLoaded += () => raised++;

        SaveController.Load(0f);

        Assert.True(SaveController.IsSaveLoaded);
        Assert.False(SaveController.LastLoadCorrupt);
        Assert.False(SaveController.RecoveredFromBackup);
        Assert.Equal(1, raised);
        Assert.Equal(0, Counter().Value);
        Assert.Same(Counter(), Counter());
        // Compares the whole log, so an extra warning on a clean first start fails the test too.
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "[Save Controller]: Save is loaded!") }, folder.Log.Entries);
        // Loading and asking for objects must not create a file; that is left to a write.
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void Values_survive_a_restart_and_the_file_reads_in_the_binary_formatter()
    {
        WriteCounter(41);
        // This object is added after the first write, and its text has characters outside ASCII,
        // so the second write covers both a grown list and the text encoding.
        SaveController.GetSaveObject<SimpleStringSave>("name")!.Value = "Ünïcode ☃";
        WriteCounter(42);

        folder.Restart();

        Assert.Equal(42, Counter().Value);
        Assert.Equal("Ünïcode ☃", SaveController.GetSaveObject<SimpleStringSave>("name")!.Value);
        Assert.Contains("[Save Controller]: Game is saved!", folder.Log.Messages(LogLevel.Info));
        var read = FormatterRead(folder.SavePath);
        // The file carries the entries twice, as an array and as a list, and both must agree in
        // content and order.
        Assert.Equal(read.saveObjects!, read.saveObjectsList!);
        Assert.Contains(read.saveObjects!, e => e.hash == SaveKeyHash.Compute("counter") && e.json == "{\"value\":42}" && e.Restored);
        Assert.Equal(DateTimeKind.Local, read.lastExitTime.Kind);
        Assert.InRange(read.lastExitTime, DateTime.Now.AddMinutes(-1), DateTime.Now);
    }

    [Fact]
    public void The_backup_always_holds_the_state_before_the_latest_write()
    {
        WriteCounter(1);
        // The first write has no earlier file to keep, so no backup appears yet.
        Assert.False(File.Exists(folder.BackupPath));
        for (var value = 2; value <= 4; value++)
        {
            var previous = File.ReadAllBytes(folder.SavePath);
            WriteCounter(value);
            // The backup is the former main file byte for byte, not a new write of the old values.
            // After writing 3, for example, it reads 2.
            Assert.Equal(previous, File.ReadAllBytes(folder.BackupPath));
            Assert.Equal(value - 1, CounterIn(File.ReadAllBytes(folder.BackupPath)));
        }
        // Also proves that no temporary file is left behind.
        Assert.Equal(new[] { "save", "save.bak" }, folder.FileNames());
    }

    /// <summary>
    /// The "random" bytes come from a formula, so each run sees the same ones: index 7 gives 270,
    /// which the cast cuts to 14. The last row is a well-formed stream with the wrong root class,
    /// so reading without an error is not enough to accept a file.
    /// </summary>
    public static TheoryData<string, byte[]> Damage() => new()
    {
        { "empty", [] },
        { "truncated", [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0] },
        { "random", Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "another root class", Formatter.Serialize(new oracle::Corvane.OtherRecord { value = 1 }) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_main_file_is_kept_aside_and_the_backup_takes_its_place(string damage, byte[] damaged)
    {
        // Two writes are needed: they leave 8 in the main file and 7 in the backup. Damaging the
        // main file therefore costs the latest write, and 7 is the value expected back.
        WriteCounter(7);
        var good = WriteCounter(8);
        File.WriteAllBytes(folder.SavePath, damaged);
        // Taken before the restart, so that with the time read afterwards it brackets the UTC
        // ticks in the name of the file kept aside.
        var before = DateTime.UtcNow.Ticks;

        folder.Restart();

        Assert.Equal(7, Counter().Value);
        Assert.True(SaveController.RecoveredFromBackup, damage);
        Assert.False(SaveController.LastLoadCorrupt);
        Assert.Contains("[Save Controller]: main save corrupt; restored last good backup.", folder.Log.Messages(LogLevel.Warning));
        var corrupt = Assert.Single(folder.FileNames(), n => n.StartsWith("save.corrupt.", StringComparison.Ordinal));
        Assert.InRange(long.Parse(corrupt["save.corrupt.".Length..], CultureInfo.InvariantCulture), before, DateTime.UtcNow.Ticks);
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(corrupt)));
        // The backup is the main file again at once, so a quit before the next write still starts from it.
        Assert.Equal(File.ReadAllBytes(folder.BackupPath), File.ReadAllBytes(folder.SavePath));
        // Rules out that the main file holds the state with 8, which was overwritten by the
        // damage.
        Assert.NotEqual(good, File.ReadAllBytes(folder.SavePath));

        // The second start finds a good main file, so RecoveredFromBackup goes back to false: it
        // tells about the latest load, not about the past.
        folder.Restart();
        Assert.Equal(7, Counter().Value);
        Assert.False(SaveController.RecoveredFromBackup);
    }

    /// <summary>
    /// With nothing to recover from, the controller still ends up loaded, with default values.
    /// LastLoadCorrupt is what tells this start apart from a real first start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_main_file_without_a_usable_backup_starts_fresh_and_stays_flagged(bool damagedBackup)
    {
        File.WriteAllBytes(folder.SavePath, [1, 2, 3]);
        if (damagedBackup) File.WriteAllBytes(folder.BackupPath, [4, 5]);

        SaveController.Load(0f);

        Assert.True(SaveController.IsSaveLoaded);
        Assert.True(SaveController.LastLoadCorrupt);
        Assert.False(SaveController.RecoveredFromBackup);
        Assert.Equal(0, Counter().Value);
        Assert.Contains(folder.Log.Messages(LogLevel.Error), m => m.StartsWith("[Save Controller]: save load failed; corrupt file preserved. ", StringComparison.Ordinal));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder.File(Assert.Single(folder.FileNames(), n => n.StartsWith("save.corrupt.", StringComparison.Ordinal)))));
        // The damaged file was moved aside, not copied, so the main path stays free until the next
        // write.
        Assert.False(File.Exists(folder.SavePath));
        if (damagedBackup)
        {
            Assert.Contains(folder.Log.Messages(LogLevel.Warning), m => m.StartsWith("[Save Controller]: backup load failed: ", StringComparison.Ordinal));
            Assert.Equal([4, 5], File.ReadAllBytes(folder.File(Assert.Single(folder.FileNames(), n => n.StartsWith("save.bak.corrupt.", StringComparison.Ordinal)))));
        }

        // Successful writes don't lower the flag; ClearCorruptFlag does. Code that clears it after
        // a mere save would hide that data was lost.
        WriteCounter(5);
        WriteCounter(6);
        Assert.True(SaveController.LastLoadCorrupt);
        SaveController.ClearCorruptFlag();
        Assert.False(SaveController.LastLoadCorrupt);
        Assert.Contains("[Save Controller]: local save uncertainty cleared after cloud recovery.", folder.Log.Messages(LogLevel.Info));
        folder.Restart();
        Assert.Equal(6, Counter().Value);
    }

    /// <summary>
    /// Follows the dirty flag and the file through one open transaction: an unforced Save is
    /// refused, SaveTransactional gets through, and plain saving works again after EndTransaction.
    /// </summary>
    [Fact]
    public void Save_waits_for_open_transactions_while_SaveTransactional_writes_through_them()
    {
        WriteCounter(1);
        SaveController.BeginTransaction();
        Counter().Value = 2;

        // Refused because a transaction is open. The refusal does not set the dirty flag by
        // itself, so it is still false on the next line.
        Assert.False(SaveController.Save(forceSave: false));
        Assert.False(SaveController.IsSaveRequired);
        SaveController.MarkAsSaveIsRequired();
        Assert.False(SaveController.Save(forceSave: false));
        // A mark made inside a transaction outlives the refused save, unlike one made inside a
        // suppression, which is dropped.
        Assert.True(SaveController.IsSaveRequired);
        Assert.Equal(1, CounterIn(File.ReadAllBytes(folder.SavePath)));

        // Writes although the depth is still 1, and clears the mark.
        Assert.True(SaveController.SaveTransactional());
        Assert.False(SaveController.IsSaveRequired);
        Assert.Equal(2, CounterIn(File.ReadAllBytes(folder.SavePath)));

        SaveController.EndTransaction();
        Counter().Value = 3;
        SaveController.MarkAsSaveIsRequired();
        Assert.True(SaveController.Save(forceSave: false));
        Assert.Equal(3, CounterIn(File.ReadAllBytes(folder.SavePath)));
    }

    /// <summary>
    /// Runs the same steps on both nesting counters. One open and three closes would give -2
    /// without a floor at zero, and the next open would give -1, leaving the new scope without
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_more_often_than_opening_leaves_the_depth_at_zero(bool transactions)
    {
        Action open = transactions ? SaveController.BeginTransaction : SaveController.PushSuppression;
        Action close = transactions ? SaveController.EndTransaction : SaveController.PopSuppression;
        Func<int> depth = transactions ? () => SaveController.TransactionDepth : () => SaveController.SuppressionDepth;

        open();
        close();
        close();
        close();
        Assert.Equal(0, depth());

        // One opener after the surplus closers counts as open again.
        open();
        Assert.Equal(1, depth());
        SaveController.Load(0f);
        SaveController.MarkAsSaveIsRequired();
        // The two kinds of scope differ here: an open transaction makes Save answer false, while
        // under a suppression it answers true.
        Assert.Equal(transactions, !SaveController.Save(forceSave: false));
        Assert.Equal(!transactions, SaveController.IsSuppressed);
    }

    [Fact]
    public void A_dirty_mark_inside_a_suppression_is_lost_until_a_later_mark_or_a_forced_save()
    {
        WriteCounter(1);
        SaveController.PushSuppression();
        Counter().Value = 2;
        SaveController.MarkAsSaveIsRequired();
        SaveController.PopSuppression();

        Assert.False(SaveController.IsSaveRequired);
        // True here does not mean that something was written. The mark was dropped, so nothing was
        // due, and the file still holds 1.
        Assert.True(SaveController.Save(forceSave: false));
        Assert.Equal(1, CounterIn(File.ReadAllBytes(folder.SavePath)));

        // A forced save ignores the missing mark and picks up the 2 that was in memory all along.
        Assert.True(SaveController.Save(forceSave: true));
        Assert.Equal(2, CounterIn(File.ReadAllBytes(folder.SavePath)));
    }

    [Fact]
    public void Clearing_account_data_keeps_exactly_the_audio_and_haptic_entries()
    {
        // This entry is in the file but is never asked for, so the clear also has to reach entries
        // that exist only as stored text.
        var unrequested = new OracleEntry { hash = SaveKeyHash.Compute("Skin Controller Save"), json = "{\"skins\":[1]}" };
        File.WriteAllBytes(folder.SavePath, Formatter.Serialize(new OracleSave { saveObjects = [unrequested], saveObjectsList = [unrequested] }));
        SaveController.Load(0f);
        SaveController.GetSaveObject<SimpleFloatSave>("audio")!.Value = 0.5f;
        SaveController.GetSaveObject<SimpleBoolSave>("haptic")!.Value = true;
        foreach (var name in new[] { "currency:0", "Lives", "level", "score", "nvsdk_host_account", "CurrencyProduct_daily" })
        {
            SaveController.GetSaveObject<SimpleIntSave>(name)!.Value = 9;
        }
        // A clear inside a suppression must leave no dirty mark. The second clear, outside it,
        // must leave one, which lets the unforced Save below write.
        SaveController.PushSuppression();
        SaveController.ClearAccountData();
        Assert.False(SaveController.IsSaveRequired);
        SaveController.PopSuppression();

        SaveController.ClearAccountData();

        Assert.True(SaveController.IsSaveRequired);
        Assert.True(SaveController.Save(forceSave: false));
        var read = FormatterRead(folder.SavePath);
        // Compares the complete list in order, so an account entry that survived would fail it as
        // surely as a lost audio entry.
        Assert.Equal(
            new (int, string?)[] { (SaveKeyHash.Compute("audio"), "{\"value\":0.5}"), (SaveKeyHash.Compute("haptic"), "{\"value\":true}") },
            read.saveObjects!.Select(e => (e.hash, e.json)).ToArray());
        Assert.Equal(read.saveObjects!, read.saveObjectsList!);
    }

    [Fact]
    public void Entries_no_system_asked_for_are_written_back_byte_for_byte()
    {
        // Texts another build wrote, in forms our own writer would never produce.
        var foreign = new[]
        {
            new OracleEntry { hash = 123456789, json = "{ \"futureField\" : 1.50,\n\t\"name\":\"\\u00e9t\\u00e9\" }", Restored = true },
            new OracleEntry { hash = -5, json = null },
            new OracleEntry { hash = SaveKeyHash.Compute("counter"), json = "{\"value\":3}" },
            new OracleEntry { hash = 77, json = "" },
        };
        // The spare capacity makes the list's inner array longer than its four items, so the
        // reader has to go by the item count and not by the array length.
        var list = new List<OracleEntry>(capacity: 10);
        list.AddRange(foreign);
        File.WriteAllBytes(folder.SavePath, Formatter.Serialize(new OracleSave { saveObjects = foreign, saveObjectsList = list, gameTime = 60f }));

        SaveController.Load(0f);
        Assert.Equal(3, Counter().Value);
        Counter().Value = 4;
        Assert.True(SaveController.Save(forceSave: true));

        var read = FormatterRead(folder.SavePath);
        // Only the counter was asked for, so it alone gets new text and Restored set to true. The
        // first entry went in with Restored true and comes out false, while its odd spacing and
        // escapes stay as they were. A null text and an empty one remain distinct.
        Assert.Equal(
            new[] { (123456789, foreign[0].json, false), (-5, null, false), (SaveKeyHash.Compute("counter"), "{\"value\":4}", true), (77, "", false) },
            read.saveObjects!.Select(e => (e.hash, e.json, e.Restored)).ToArray());
        // No UpdateTime call was made after Load, so the stored play time must come back
        // unchanged.
        Assert.Equal(60f, read.gameTime);
    }

    public static TheoryData<string> WriteFailures() => new() { "replace fails", "folder cannot be created" };

    /// <summary>
    /// The two rows fail at different points: one when the finished file should replace the old
    /// one, the other when its folder can't be made. Both must leave the same result behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_failed_write_keeps_the_previous_file_and_the_dirty_flag_and_reports_false(string failure)
    {
        var previous = WriteCounter(1);
        if (failure == "replace fails")
        {
            // A static hook, so it stays in force for later writes until ResetStoreIo puts the
            // normal one back.
            Serializer.ReplaceFile = static (_, _) => throw new IOException("disk full");
        }
        else
        {
            // Even for a privileged user, a folder can't be created under a regular file.
            File.WriteAllBytes(folder.File("blocker"), [0]);
            // Redirects the writer to a folder below the regular file just made. folder.SavePath
            // still names the good file, which is compared further down.
            Serializer.CacheDataPath(folder.File("blocker/data"));
        }
        Counter().Value = 2;
        SaveController.MarkAsSaveIsRequired();

        Assert.False(SaveController.Save(forceSave: true));

        // The flag has to stay set, or the change would never be retried by an unforced save.
        Assert.True(SaveController.IsSaveRequired);
        Assert.Equal(previous, File.ReadAllBytes(folder.SavePath));
        Assert.DoesNotContain(folder.FileNames(), n => n.Contains(".tmp.", StringComparison.Ordinal));
        Assert.Contains(folder.Log.Messages(LogLevel.Error), m => m.StartsWith("[Serializer] save failed, previous file retained: ", StringComparison.Ordinal));
        Assert.Contains("[Save Controller]: save failed; previous file retained.", folder.Log.Messages(LogLevel.Error));

        // Undoes both kinds of failure, whichever row ran. The save after it is not forced, so it
        // succeeds in writing 2 just because the dirty flag survived.
        SaveFolder.ResetStoreIo();
        Serializer.CacheDataPath(folder.Path);
        Assert.True(SaveController.Save(forceSave: false));
        Assert.Equal(2, CounterIn(File.ReadAllBytes(folder.SavePath)));
    }

    [Fact]
    public void Without_an_atomic_replace_the_write_falls_back_to_a_copy_with_a_warning()
    {
        // Gives the second write an earlier file to replace and to back up.
        WriteCounter(1);
        // The kind of exception decides the outcome: this one leads to the copy fallback, while
        // the IOException in the failure test makes the save report false.
        Serializer.ReplaceFile = static (_, _) => throw new PlatformNotSupportedException();

        WriteCounter(2);

        Assert.Contains("[Serializer] File.Replace is unavailable; using a non-atomic fallback.", folder.Log.Messages(LogLevel.Warning));
        Assert.Equal(2, CounterIn(File.ReadAllBytes(folder.SavePath)));
        Assert.Equal(1, CounterIn(File.ReadAllBytes(folder.BackupPath)));
        Assert.Equal(new[] { "save", "save.bak" }, folder.FileNames());
    }

    [Fact]
    public void Temporary_files_of_an_interrupted_write_are_removed_at_the_next_load()
    {
        WriteCounter(1);
        // The names have the form the clean-up looks for, a GUID of 32 hex digits after the
        // prefix. The file ending in "notmine" shares the prefix but not that form, and must
        // survive, so deleting by prefix alone would be wrong.
        var stale = new[] { "save.tmp." + Guid.NewGuid().ToString("N"), "save.bak.tmp." + Guid.NewGuid().ToString("N") };
        foreach (var name in stale) File.WriteAllBytes(folder.File(name), [9, 9]);
        File.WriteAllBytes(folder.File("save.tmp.notmine"), [1]);

        folder.Restart();

        Assert.Equal(1, Counter().Value);
        Assert.Equal(new[] { "save", "save.tmp.notmine" }, folder.FileNames());
    }

    [Fact]
    public void Objects_are_asked_for_by_name_or_hash_and_keep_one_type_per_key()
    {
        // Asking before Load gives null and an error in the log rather than an exception, so
        // callers at start-up have to handle null.
        Assert.Null(SaveController.GetSaveObject<SimpleIntSave>("counter"));
        Assert.Equal(new[] { "Save controller has not been initialized" }, folder.Log.Messages(LogLevel.Error));

        SaveController.Load(0f);
        var byName = SaveController.GetSaveObject<SimpleLongSave>("TimerProduct_gift")!;
        Assert.Same(byName, SaveController.GetSaveObject<SimpleLongSave>(SaveKeyHash.Compute("TimerProduct_gift")));
        // The key is bound to the type that was first asked for; another type for the same key
        // throws instead of replacing the object.
        Assert.Throws<InvalidCastException>(() => SaveController.GetSaveObject<SimpleBoolSave>("TimerProduct_gift"));
    }

    /// <summary>
    /// Both texts are valid JSON but hold the wrong kind of value, a string for a number and a
    /// number for a string. Each object falls back to its default, and the log keeps the stored
    /// text, which would otherwise be lost at the next write.
    /// </summary>
    [Fact]
    public void An_entry_whose_text_reads_as_json_of_other_kinds_starts_fresh_and_logs_its_text()
    {
        var entries = new[]
        {
            new OracleEntry { hash = SaveKeyHash.Compute("counter"), json = "{\"value\":\"many\"}" },
            new OracleEntry { hash = SaveKeyHash.Compute("name"), json = "{\"value\":7}" },
        };
        File.WriteAllBytes(folder.SavePath, Formatter.Serialize(new OracleSave { saveObjects = entries, saveObjectsList = [.. entries] }));
        SaveController.Load(0f);

        Assert.Equal(0, Counter().Value);
        Assert.Null(SaveController.GetSaveObject<SimpleStringSave>("name")!.Value);

        var errors = folder.Log.Messages(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.EndsWith("Stored text: {\"value\":\"many\"}", errors[0]);
        Assert.EndsWith("Stored text: {\"value\":7}", errors[1]);
    }

    [Fact]
    public void A_clear_start_ignores_the_file_and_raises_no_loaded_event()
    {
        WriteCounter(5);
        // Forgets the loaded save but leaves the file with 5 on disk. The listener is added after
        // this call because the reset drops listeners.
        SaveController.ResetForColdStart();
        var raised = 0;
        SaveController.OnSaveLoaded += () => raised++;

        SaveController.InitClear(0f);

        Assert.True(SaveController.IsSaveLoaded);
        // 0 rather than 5 shows that InitClear did not read the file.
        Assert.Equal(0, Counter().Value);
        Assert.Equal(0, raised);
        Assert.Contains("[Save Controller]: Created clear save!", folder.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_cold_start_reset_forgets_the_save_the_counters_and_the_listeners()
    {
        WriteCounter(5);
        SaveController.BeginTransaction();
        SaveController.PushSuppression();
        SaveController.MarkAsSaveIsRequired();
        SaveController.LastLoadCorrupt = true;
        var raised = 0;
        // Added before the reset on purpose: the later Load must not reach it.
        SaveController.OnSaveLoaded += () => raised++;

        SaveController.ResetForColdStart();

        Assert.False(SaveController.IsSaveLoaded);
        Assert.False(SaveController.IsSaveRequired);
        Assert.False(SaveController.LastLoadCorrupt);
        Assert.Equal((0, 0), (SaveController.TransactionDepth, SaveController.SuppressionDepth));
        // Even a forced save answers false while no save is loaded, which keeps an empty state
        // from overwriting the file. The 5 read at the end confirms it.
        Assert.False(SaveController.Save(forceSave: true));
        SaveController.Load(0f);
        Assert.Equal(0, raised);
        Assert.Equal(5, Counter().Value);
    }

    [Fact]
    public void Play_time_accumulates_across_flushes_and_restarts()
    {
        // The argument is the clock reading at the start of the session, and play time grows by
        // the distance from it: 25 - 10 gives 15. After the restart 8 - 3 adds 5 to the stored 15,
        // which makes 20.
        SaveController.Load(10f);
        SaveController.UpdateTime(25f);
        Assert.Equal(15f, SaveController.GameTime);
        Assert.True(SaveController.Save(forceSave: true));
        Assert.InRange(SaveController.LastExitTime, DateTime.Now.AddMinutes(-1), DateTime.Now);

        folder.Restart(3f);
        SaveController.UpdateTime(8f);

        Assert.Equal(20f, SaveController.GameTime);
    }

    /// <summary>
    /// The first time has milliseconds, which must not be cut off. The second lies one second past
    /// the largest signed 32-bit Unix time, so a stamp squeezed through such a number would come
    /// back wrong.
    /// </summary>
    public static TheoryData<DateTime> ClockTimes() => new()
    {
        new DateTime(2001, 2, 3, 4, 5, 6, 789, DateTimeKind.Utc),
        new DateTime(2038, 1, 19, 3, 14, 8, DateTimeKind.Utc),
    };

    [Theory]
    [MemberData(nameof(ClockTimes))]
    public void A_save_is_stamped_with_the_local_time_of_the_games_wall_clock(DateTime utc)
    {
        // The clock source is static, so the finally block must reset it even when an assertion
        // fails; otherwise later tests would run at this fixed time.
        WallClock.Source = () => utc;
        try
        {
            WriteCounter(1);

            // Converted with the time zone of the machine running the test, so the expected value
            // holds in any zone.
            var expected = utc.ToLocalTime();
            Assert.Equal(DateTimeKind.Local, SaveController.LastExitTime.Kind);
            Assert.Equal(expected, SaveController.LastExitTime);
            var read = FormatterRead(folder.SavePath);
            Assert.Equal(DateTimeKind.Local, read.lastExitTime.Kind);
            Assert.Equal(expected, read.lastExitTime);
            folder.Restart();
            // After the restart this value comes from the file, so the stamp has to survive both
            // writing and reading.
            Assert.Equal(expected, SaveController.LastExitTime);
        }
        finally
        {
            WallClock.ResetForColdStart();
        }
    }

    [Fact]
    public void The_debugging_aids_list_the_entries_and_delete_the_file()
    {
        WriteCounter(3);

        // Info answers through the log alone, so the entry's hash and text are looked for there.
        SaveController.Info();
        SaveController.DeleteSaveFile();

        Assert.Contains("Hash: " + SaveKeyHash.Compute("counter"), folder.Log.Messages(LogLevel.Info));
        Assert.Contains("Save Object: {\"value\":3}", folder.Log.Messages(LogLevel.Info));
        Assert.False(File.Exists(folder.SavePath));
    }
}
