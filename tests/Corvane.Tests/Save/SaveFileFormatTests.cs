/*
 * Checks the save file's own reader and writer against the binary formatter, whose types come in
 * through the oracle alias because they share names with the game's. Sample and OracleSample build
 * the same content in the two sets of types; the tests compare the bytes, let each side read the
 * other's output, and feed damaged or cut files to the reader, which must throw. The two builders
 * have to change together, since the byte comparison covers every value in them. ValidSmallFile
 * supplies a compact file for the damage cases, and Patch alters it.
 */
extern alias oracle;
using System.Runtime.Serialization;
using Corvane.Modules.Save;
using Formatter = oracle::Corvane.Formatter;
using OracleEntry = oracle::Corvane.SavedDataContainer;
using OracleOther = oracle::Corvane.OtherRecord;
using OracleSave = oracle::Corvane.GlobalSave;

namespace Corvane.Tests.Save;

/// <summary>The save file's binary layout, checked against the binary formatter as an oracle and against hostile bytes.</summary>
public sealed class SaveFileFormatTests
{
    /// <summary>
    /// Shared by both builders, so their files hold the same moment; the milliseconds and the Local
    /// kind are there to be lost if a reader or writer drops them.
    /// </summary>
    private static readonly DateTime exitTime = new(2024, 5, 17, 21, 30, 15, 123, DateTimeKind.Local);

    private static GlobalSave Sample()
    {
        // Each entry covers a separate string case: escaped quotes, null, a negative hash with
        // non-ASCII text, and 5000 characters, whose length prefix no longer fits in one byte.
        var list = new List<SavedDataContainer>
        {
            new(SaveKeyHash.Compute("currency:0"), "{\"amount\":250,\"savedAt\":1715981415123}") { Restored = true },
            new(SaveKeyHash.Compute("level"), null),
            new(-12345, "{\"text\":\"naïve ☃ \\\"quoted\\\"\"}"),
            new(SaveKeyHash.Compute("big"), new string('x', 5000)) { Restored = true },
        };
        return new GlobalSave
        {
            saveObjects = list.ToArray(),
            saveObjectsList = list,
            gameTime = 1234.5f,
            lastExitTime = exitTime,
            lastFlushTime = 17.25f,
            Time = 42.75f,
        };
    }

    private static OracleSave OracleSample()
    {
        // ToArray matters: it creates each entry once, so the array and the list below refer to
        // the same objects. A lazy query would build new entries per enumeration and change the
        // written graph.
        var entries = Sample().saveObjectsList.Select(e => new OracleEntry { hash = e.hash, json = e.json, Restored = e.Restored }).ToArray();
        return new OracleSave
        {
            saveObjects = entries,
            // Built from a collection: no spare capacity and version 0, as our writer writes it.
            saveObjectsList = new List<OracleEntry>(entries),
            gameTime = 1234.5f,
            lastExitTime = exitTime,
            lastFlushTime = 17.25f,
            Time = 42.75f,
        };
    }

    private static byte[] Write(GlobalSave save)
    {
        using var stream = new MemoryStream();
        SaveFileWriter.Write(save, stream);
        return stream.ToArray();
    }

    private static GlobalSave Read(byte[] bytes) => SaveFileReader.Read(new MemoryStream(bytes));

    /// <summary>
    /// Turns both sides into tuples, so entries of two unrelated classes compare by value and in
    /// order.
    /// </summary>
    private static void AssertSameEntries(IEnumerable<(int Hash, string? Json, bool Restored)> expected, IEnumerable<(int Hash, string? Json, bool Restored)> actual) =>
        Assert.Equal(expected.ToArray(), actual.ToArray());

    [Fact]
    public void Our_file_is_laid_out_byte_for_byte_as_the_binary_formatter_writes_the_same_graph()
    {
        // Comparing hex text rather than arrays makes a failure show the differing bytes.
        Assert.Equal(Convert.ToHexString(Formatter.Serialize(OracleSample())), Convert.ToHexString(Write(Sample())));
    }

    [Fact]
    public void The_binary_formatter_reads_our_file_with_the_same_content_and_entries_shared_by_array_and_list()
    {
        var ours = Sample();
        var read = Assert.IsType<OracleSave>(Formatter.Deserialize(Write(ours)));

        AssertSameEntries(ours.saveObjectsList.Select(e => (e.hash, e.json, e.Restored)), read.saveObjects!.Select(e => (e.hash, e.json, e.Restored)));
        Assert.Equal(read.saveObjects!.Length, read.saveObjectsList!.Count);
        // Equal values are not enough here: each entry must be one object referenced from both
        // collections, not two copies.
        for (var i = 0; i < read.saveObjects.Length; i++) Assert.Same(read.saveObjects[i], read.saveObjectsList[i]);
        Assert.Equal((1234.5f, 17.25f, 42.75f), (read.gameTime, read.lastFlushTime, read.Time));
        Assert.Equal(exitTime, read.lastExitTime);
        // DateTime equality ignores Kind, so the assertion above would pass even for a Utc or
        // Unspecified value.
        Assert.Equal(DateTimeKind.Local, read.lastExitTime.Kind);
    }

    [Fact]
    public void A_formatter_file_reads_as_the_list_size_entries_shared_with_the_array()
    {
        var oracleSave = OracleSample();
        // Gives the list a backing array of 16 slots for 4 entries, and the add and remove below
        // also move its internal version. The reader must go by the stored size and return 4
        // entries, not 16.
        var list = new List<OracleEntry>(capacity: 16);
        list.AddRange(oracleSave.saveObjects!);
        list.Add(new OracleEntry { hash = 99, json = "{}" });
        list.RemoveAt(list.Count - 1);
        oracleSave.saveObjectsList = list;

        var read = Read(Formatter.Serialize(oracleSave));

        AssertSameEntries(oracleSave.saveObjects!.Select(e => (e.hash, e.json, e.Restored)), read.saveObjects!.Select(e => (e.hash, e.json, e.Restored)));
        Assert.Equal(read.saveObjects!.Length, read.saveObjectsList.Count);
        for (var i = 0; i < read.saveObjects.Length; i++) Assert.Same(read.saveObjects[i], read.saveObjectsList[i]);
        Assert.Equal((1234.5f, 17.25f, 42.75f, exitTime), (read.gameTime, read.lastFlushTime, read.Time, read.lastExitTime));
        Assert.Equal(DateTimeKind.Local, read.lastExitTime.Kind);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Missing_collections_round_trip_and_an_array_less_file_keeps_the_list_entries(bool withArray, bool withList)
    {
        var save = Sample();
        var entries = save.saveObjectsList;
        if (!withArray) save.saveObjects = null;
        if (!withList) save.saveObjectsList = null!;

        var read = Read(Write(save));
        var viaFormatter = Assert.IsType<OracleSave>(Formatter.Deserialize(Write(save)));

        // Either collection alone is enough to recover the entries; only when both are missing is
        // the result empty. The comparison below takes a null array as empty.
        var expected = withArray || withList ? entries.Select(e => (e.hash, e.json, e.Restored)).ToArray() : [];
        AssertSameEntries(expected, (read.saveObjects ?? []).Select(e => (e.hash, e.json, e.Restored)));
        // The formatter does no filling in, so this shows that the writer stores a missing
        // collection as null and that the recovery happens in our reader.
        Assert.Equal(withArray, viaFormatter.saveObjects != null);
        Assert.Equal(withList, viaFormatter.saveObjectsList != null);
    }

    public static TheoryData<string, byte[]> DamagedStreams()
    {
        var valid = new SaveFileFormatTests().ValidSmallFile();
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(1234);
        var noise = new byte[700];
        random.NextBytes(noise);
        var headerThenNoise = valid.Take(30).Concat(noise).ToArray();
        // The Patch rows change a single byte of a type declaration and leave the length alone, so
        // these files stay well formed up to the wrong type and only a check of the declared
        // member types can reject them.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one byte", [0] },
            { "random bytes", noise },
            { "a valid header, then noise", headerThenNoise },
            { "half a file", valid[..(valid.Length / 2)] },
            { "no message end", valid[..^1] },
            { "another root class", Formatter.Serialize(new OracleOther { value = 3 }) },
            { "a string as the root", Formatter.Serialize("save") },
            { "gameTime as an Int32", Patch(valid, [0x0B, 0x0D, 0x0B, 0x0B], [0x08, 0x0D, 0x0B, 0x0B]) },
            { "lastExitTime as an Int64", Patch(valid, [0x0B, 0x0D, 0x0B, 0x0B], [0x0B, 0x09, 0x0B, 0x0B]) },
            { "hash as a Single", Patch(valid, [0x00, 0x01, 0x00, 0x08, 0x01], [0x00, 0x01, 0x00, 0x0B, 0x01]) },
            { "Restored as a Byte", Patch(valid, [0x00, 0x01, 0x00, 0x08, 0x01], [0x00, 0x01, 0x00, 0x08, 0x02]) },
            { "an array of two billion entries", NrbfFixtures.EntryArrayOfNulls(int.MaxValue) },
            { "an array of two million entries", NrbfFixtures.EntryArrayOfNulls(2_000_000) },
            { "a string of two gigabytes", NrbfFixtures.HugeString() },
            { "a list bigger than its items", NrbfFixtures.ListLargerThanItems() },
            { "the root as an entry", NrbfFixtures.RootAsEntry() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedStreams))]
    public void Damaged_streams_are_rejected(string damage, byte[] bytes)
    {
        // Any exception counts as a rejection; the type is pinned only for a wrong root class, in
        // its own test below.
        var error = Record.Exception(() => Read(bytes));
        Assert.True(error != null, damage + " was read as a save");
    }

    [Fact]
    public void Every_truncation_of_a_file_is_rejected()
    {
        var valid = ValidSmallFile();
        // Runs from the empty prefix to the file without its last byte; the full length is left
        // out because it must be readable.
        for (var length = 0; length < valid.Length; length++)
        {
            var error = Record.Exception(() => Read(valid[..length]));
            Assert.True(error != null, $"the first {length} of {valid.Length} bytes were read as a save");
        }
    }

    /// <summary>Graphs of many record shapes: class and system-class records, repeated classes, every primitive, arrays of all kinds.</summary>
    private static object Graph(string shape) => shape switch
    {
        "a save" => OracleSample(),
        "mixed values" => new List<object?>
        {
            true, (byte)1, 'é', 1.5m, 2.5, (short)3, 4, 5L, (sbyte)-6, 7.5f, TimeSpan.FromSeconds(8), exitTime, (ushort)9, 10u, 11ul, "text", null, null, null,
        },
        "arrays" => new object?[] { new int[] { 1, 2, 3 }, new[] { "a", null, "a" }, new double[2, 3], new[] { new[] { 1 }, new[] { 2, 3 } }, new char[] { 'a', '€' }, new decimal[] { 1.25m }, new object?[300] },
        "repeated classes" => new Dictionary<string, List<int>> { ["a"] = [1, 2], ["b"] = [3], ["c"] = [] },
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [InlineData("a save")]
    [InlineData("mixed values")]
    [InlineData("arrays")]
    [InlineData("repeated classes")]
    public void The_record_walk_follows_every_shape_the_binary_formatter_writes_to_the_end(string shape)
    {
        var bytes = Formatter.Serialize(Graph(shape));

        // The counter takes the whole byte array and a limit, and returns the number of records it
        // walked.
        var counted = NrbfRecordCounter.EnsureAtMost(bytes, SaveFileFormat.MaxRecords);

        Assert.True(counted > 0, $"the walk over {shape} stopped before the end");
        // The same bytes with a limit one below the returned count must throw: if 40 records were
        // counted, a limit of 39 fails. This ties the returned number to the one that the limit is
        // checked against.
        Assert.Throws<SerializationException>(() => NrbfRecordCounter.EnsureAtMost(bytes, (int)counted - 1));
    }

    [Fact]
    public void Another_class_as_the_root_is_a_serialization_error()
    {
        Assert.Throws<SerializationException>(() => Read(Formatter.Serialize(new OracleOther { value = 3 })));
    }

    private byte[] ValidSmallFile()
    {
        // Array and list share the two entries, one with a null string. Keep the file small: Patch
        // needs its byte patterns to occur once, and the truncation test reads the file once per
        // byte.
        var list = new List<SavedDataContainer> { new(7, "{\"value\":1}"), new(8, null) };
        return Write(new GlobalSave { saveObjects = list.ToArray(), saveObjectsList = list, lastExitTime = exitTime });
    }

    private static byte[] Patch(byte[] source, byte[] find, byte[] replace)
    {
        // The second search starts one byte after the first hit, so overlapping matches count too.
        // An ambiguous pattern fails here instead of silently damaging the wrong member.
        var at = source.AsSpan().IndexOf(find);
        Assert.True(at >= 0 && source.AsSpan(at + 1).IndexOf(find) < 0, "the patched bytes must occur once");
        // Works on a copy because several rows patch the same valid array. The replacement
        // overwrites in place, so it must be as long as the pattern to leave the following bytes
        // alone.
        var result = (byte[])source.Clone();
        replace.CopyTo(result, at);
        return result;
    }
}
