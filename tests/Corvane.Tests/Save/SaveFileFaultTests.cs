/*
 * Feeds SaveController files that are readable but odd, too large, or damaged in a folder that
 * refuses changes. The first group is built with the oracle's formatter, whose array and list can
 * be made to differ; the oversized ones come from SaveFileWriter, in one case with records spliced
 * in by hand. Each test puts its file at folder.SavePath, loads, and checks values, log, flags and
 * the files set aside. The store is static, so Load or Restart must follow the preparation of the
 * files.
 */
extern alias oracle;
using System.Text;
using Corvane.Modules.Save;
using Ludix.Diagnostics;
using Formatter = oracle::Corvane.Formatter;
using OracleEntry = oracle::Corvane.SavedDataContainer;
using OracleSave = oracle::Corvane.GlobalSave;

namespace Corvane.Tests.Save;

/// <summary>Save files that disagree with themselves, that are far beyond any real save, or that can't be set aside.</summary>
[Collection(EngineCollection.Name)]
public sealed class SaveFileFaultTests : IDisposable
{
    /// <summary>
    /// Only the beginning of the message, to be matched with StartsWith.
    /// </summary>
    private const string DisagreeWarning = "[Save Controller]: the save's entry array and entry list disagree";

    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static SimpleIntSave Counter() => SaveController.GetSaveObject<SimpleIntSave>("counter")!;

    private void WriteCounter(int value)
    {
        if (!SaveController.IsSaveLoaded) SaveController.Load(0f);
        Counter().Value = value;
        // An unforced save writes only what has been marked, so without this line the file would
        // keep its old value.
        SaveController.MarkAsSaveIsRequired();
        Assert.True(SaveController.Save(forceSave: false));
    }

    /// <summary>
    /// Reads the file into a separate save object and leaves the one in SaveController alone.
    /// </summary>
    private static int CounterIn(string path)
    {
        var save = SaveFileReader.Read(new MemoryStream(File.ReadAllBytes(path)));
        save.Init(0f);
        return save.GetSaveObject<SimpleIntSave>(SaveKeyHash.Compute("counter")).Value;
    }

    private string[] Aside(string prefix) => folder.FileNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The columns are a label, the keys in the array, the keys in the list, and the keys expected
    /// after loading: the array's in their order, then those found only in the list. For [1, 2] and
    /// [3, 2] that gives [1, 2, 3].
    /// </summary>
    public static TheoryData<string, int[], int[], int[]> Disagreements() => new()
    {
        { "the list holds an entry the array lacks", [1, 2], [1, 2, 3], [1, 2, 3] },
        { "the array holds an entry the list lacks", [1, 2, 3], [1, 3], [1, 2, 3] },
        { "each holds one of its own", [1, 2], [3, 2], [1, 2, 3] },
        { "the same entries in another order", [1, 2], [2, 1], [1, 2] },
        { "the same entries written twice", [1, 2], [-1, -2], [1, 2] },
    };

    /// <summary>Entries by key; a negative key in the list stands for a separate record equal to that entry of the array.</summary>
    [Theory]
    [MemberData(nameof(Disagreements))]
    public void An_entry_array_and_list_that_disagree_load_as_their_union_array_first(string disagreement, int[] array, int[] list, int[] expected)
    {
        var records = new Dictionary<int, OracleEntry>();
        // Hands out one object per key, so a key named in both places is a single record that
        // array and list refer to. A negative key skips this lookup and creates a second, equal
        // object.
        OracleEntry Entry(int key) => records.TryGetValue(key, out var known) ? known : records[key] = new OracleEntry { hash = key, json = "{\"value\":" + key + "}" };
        var inArray = array.Select(Entry).ToArray();
        var inList = list.Select(key => key < 0 ? new OracleEntry { hash = -key, json = "{\"value\":" + -key + "}" } : Entry(key)).ToList();
        File.WriteAllBytes(folder.SavePath, Formatter.Serialize(new OracleSave { saveObjects = inArray, saveObjectsList = inList }));

        SaveController.Load(0f);
        foreach (var key in expected) Assert.Equal(key, SaveController.GetSaveObject<SimpleIntSave>(key)!.Value);
        // Forced, so the merged entries are written whether or not the load marked the save.
        Assert.True(SaveController.Save(forceSave: true));

        var read = Assert.IsType<OracleSave>(Formatter.Deserialize(File.ReadAllBytes(folder.SavePath)));
        Assert.Equal(expected, read.saveObjects!.Select(e => e.hash).ToArray());
        Assert.Equal(read.saveObjects!, read.saveObjectsList!);
        var warned = folder.Log.Messages(LogLevel.Warning).Any(m => m.StartsWith(DisagreeWarning, StringComparison.Ordinal));
        // A warning is due only when the sets of keys differ. [1, 2] against [2, 1] or [-1, -2]
        // sorts to the same keys and stays silent; [1, 2, 3] against [1, 3] must warn.
        Assert.True(warned == !array.Order().SequenceEqual(list.Select(Math.Abs).Order()), disagreement);
    }

    /// <summary>A valid save holding the counter, followed by <paramref name="extra"/> one-letter strings that nothing refers to.</summary>
    private static byte[] SaveWithUnreferencedRecords(int counter, int extra)
    {
        var entry = new SavedDataContainer(SaveKeyHash.Compute("counter"), "{\"value\":" + counter + "}");
        using var stream = new MemoryStream();
        SaveFileWriter.Write(new GlobalSave { saveObjects = [entry], saveObjectsList = [entry] }, stream);
        var valid = stream.ToArray();
        using var result = new MemoryStream();
        using var writer = new BinaryWriter(result, Encoding.UTF8);
        // Holds back the last byte, which ends the stream, so that the extra records go in before
        // it; it is written again after the loop.
        writer.Write(valid, 0, valid.Length - 1);
        for (var i = 0; i < extra; i++)
        {
            writer.Write((byte)6);
            // The ids start at 1000 to stay clear of those the small one-entry save already uses.
            writer.Write(1000 + i);
            writer.Write("x");
        }
        writer.Write((byte)11);
        writer.Flush();
        return result.ToArray();
    }

    /// <summary>
    /// The length is approximate, but safely above the limit for the one caller: 16 MB plus 1000
    /// less 400 makes a pad of 16,777,816 letters, already 600 bytes over 16 MB before anything
    /// else is added.
    /// </summary>
    private static byte[] SaveOfLength(long bytes)
    {
        var entry = new SavedDataContainer(SaveKeyHash.Compute("counter"), "{\"value\":9,\"pad\":\"" + new string('x', (int)bytes - 400) + "\"}");
        using var stream = new MemoryStream();
        SaveFileWriter.Write(new GlobalSave { saveObjects = [entry], saveObjectsList = [entry] }, stream);
        return stream.ToArray();
    }

    [Theory]
    [InlineData("over 16 MB")]
    [InlineData("over 100,000 records")]
    public void A_file_far_beyond_any_real_save_is_damaged_refused_before_it_is_decoded_and_kept_aside(string size)
    {
        // Leaves 7 in the backup and 8 in the main file, which the huge file then replaces; both
        // huge files hold 9, so a counter of 7 can only come from the backup.
        WriteCounter(7);
        WriteCounter(8);
        // Each extra record takes 7 bytes, so 100,001 of them come to about 700 KB. That file is
        // far below 16 MB and can be refused only for its number of records.
        var huge = size == "over 16 MB" ? SaveOfLength(16L * 1024 * 1024 + 1000) : SaveWithUnreferencedRecords(9, 100_001);
        File.WriteAllBytes(folder.SavePath, huge);

        // Counts this thread's allocations around the restart alone; building the huge file and
        // reading it back for comparison stay outside.
        var before = GC.GetAllocatedBytesForCurrentThread();
        folder.Restart();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(SaveController.RecoveredFromBackup, size);
        Assert.Equal(7, Counter().Value);
        Assert.Contains("[Save Controller]: main save corrupt; restored last good backup.", folder.Log.Messages(LogLevel.Warning));
        Assert.Equal(huge, File.ReadAllBytes(folder.File(Assert.Single(Aside("save.corrupt.")))));
        // Refused from its length unread, or after one walk over its bytes: nothing near an object per record.
        var bound = size == "over 16 MB" ? 1_000_000 : 2L * huge.Length;
        Assert.True(allocated < bound, $"loading took {allocated} bytes");
    }

    /// <summary>
    /// The counterpart to the refusal above: the same kind of file with 1000 extra records loads,
    /// so unreferenced strings alone are no reason to call a save damaged.
    /// </summary>
    [Fact]
    public void Unreferenced_records_within_the_limits_still_load()
    {
        File.WriteAllBytes(folder.SavePath, SaveWithUnreferencedRecords(9, 1000));

        SaveController.Load(0f);

        Assert.Equal(9, Counter().Value);
        Assert.False(SaveController.LastLoadCorrupt);
        Assert.Empty(Aside("save.corrupt."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_main_file_that_could_not_be_set_aside_is_set_aside_before_the_first_write(bool withBackup)
    {
        if (withBackup)
        {
            WriteCounter(7);
            WriteCounter(8);
            // Makes the Load below read from disk again, where the damaged bytes have by then
            // replaced the 8.
            SaveController.ResetForColdStart();
        }
        byte[] damaged = [1, 2, 3];
        File.WriteAllBytes(folder.SavePath, damaged);
        var backup = withBackup ? File.ReadAllBytes(folder.BackupPath) : null;
        // Comes after the test's own preparation, so that only the store's attempts to move or
        // write files are refused.
        SaveFolder.MakeReadOnly();

        SaveController.Load(0f);

        Assert.Equal((withBackup, !withBackup), (SaveController.RecoveredFromBackup, SaveController.LastLoadCorrupt));
        Assert.Equal(withBackup ? 7 : 0, Counter().Value);
        Assert.Contains("[Save Controller]: could not preserve corrupt save: UnauthorizedAccessException", folder.Log.Messages(LogLevel.Error));

        Counter().Value = 9;
        SaveController.MarkAsSaveIsRequired();
        Assert.False(SaveController.Save(forceSave: true));
        // The threaded save answers true before its outcome is known, unlike the direct one above.
        // The wait that follows is needed before the flags and files can be checked.
        Assert.True(SaveController.Save(forceSave: true, useThreads: true));
        SaveController.WaitForPendingWrites();

        Assert.True(SaveController.IsSaveRequired);
        Assert.True(SaveController.IsSaveUnavailable);
        // Neither attempt may write over the damaged file, since it has not been preserved
        // anywhere yet.
        Assert.Equal(damaged, File.ReadAllBytes(folder.SavePath));
        Assert.Equal(backup, withBackup ? File.ReadAllBytes(folder.BackupPath) : null);
        Assert.Equal(withBackup ? ["save", "save.bak"] : ["save"], folder.FileNames());

        // The folder is writable again: the damaged file goes aside, then the write goes through.
        SaveFolder.ResetStoreIo();
        // Not forced: it writes because the dirty mark survived both failed attempts.
        Assert.True(SaveController.Save(forceSave: false));

        Assert.Equal(damaged, File.ReadAllBytes(folder.File(Assert.Single(Aside("save.corrupt.")))));
        Assert.Equal(9, CounterIn(folder.SavePath));
        // The damaged file was moved aside and not turned into the backup, so the good 7 is still
        // there; without an earlier backup, none appears.
        if (withBackup) Assert.Equal(7, CounterIn(folder.BackupPath));
        else Assert.False(File.Exists(folder.BackupPath));
        Assert.False(SaveController.IsSaveUnavailable);
        // A fresh start reads the new main file directly, with neither flag raised.
        folder.Restart();
        Assert.Equal(9, Counter().Value);
        Assert.False(SaveController.LastLoadCorrupt || SaveController.RecoveredFromBackup);
    }
}
