/*
 * Serializes the graph in two passes: Write first collects the distinct entries of the array and
 * the list and gives each an id, then emits the records in a fixed order. The ids have to be
 * settled up front because the array refers to entries that come later in the stream. The id
 * ranges follow one another: fixed ids for root, library, array and list, then the entries, the
 * list's item array and last the json strings, numbered through nextId as they are written. The
 * record helpers share one BinaryWriter and rely on being called in Write's order.
 */
using System.Text;

namespace Corvane.Modules.Save;

/// <summary>
/// Writes a <see cref="GlobalSave"/> as one MS-NRBF stream, laid out as the binary formatter lays out the same graph:
/// the root, then the entry array, the list, each entry once (both collections refer to it) and the list's item array.
/// </summary>
internal static class SaveFileWriter
{
    /// <summary>
    /// First byte of a record, telling a reader which fields follow. The values are set by MS-NRBF,
    /// so changing one makes the stream unreadable.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    /// <summary>
    /// Kind of a class member or array element, which also settles the extra type information: a
    /// code for a primitive, nothing for a string, a name for a system class, a name and a library
    /// id for other classes.
    /// </summary>
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;
    private const byte PrimitiveDateTime = 13;

    private const byte ArraySingle = 0;

    /// <summary>
    /// Objects and the library draw on one set of ids, which must not collide. Zero stays unused
    /// because WriteReferenceOrNull takes it as null.
    /// </summary>
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ArrayId = 3;
    private const int ListId = 4;
    private const int FirstEntryId = 5;

    /// <summary>
    /// Leaves the stream open for the caller. A null save is refused before any byte goes out,
    /// whereas null collections, entries and json texts are written as nulls.
    /// </summary>
    public static void Write(GlobalSave save, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(save);
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        // Compared by identity, so two containers with equal contents remain two entries.
        var entryIds = new Dictionary<SavedDataContainer, int>(ReferenceEqualityComparer.Instance);
        var entries = new List<SavedDataContainer>();
        Collect(save.saveObjects, entryIds, entries);
        var list = save.saveObjectsList;
        var listCount = list?.Count ?? 0;
        for (var i = 0; i < listCount; i++) Collect(list![i], entryIds, entries);
        // With two entries, they hold ids 5 and 6, the item array gets 7 and the strings start at
        // 8. The item array's id is set aside even when there is no list, which only leaves a gap.
        var itemsId = FirstEntryId + entries.Count;
        var nextId = itemsId + 1;

        // Stream header: record kind, root id, header id, then major and minor format version.
        writer.Write(SerializedStreamHeader);
        writer.Write(RootId);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);

        // The library record has to precede the class records that cite its id.
        writer.Write(BinaryLibrary);
        writer.Write(LibraryId);
        writer.Write(SaveFileFormat.LibraryName);

        WriteRoot(writer, save);

        if (save.saveObjects != null)
        {
            WriteEntryArray(writer, ArrayId, save.saveObjects.Length, save.saveObjects, entryIds);
        }
        if (list != null)
        {
            WriteList(writer, listCount, itemsId);
        }

        for (var i = 0; i < entries.Count; i++)
        {
            // Entry i gets 5 + i, the number Collect gave it. Index 0 must go out first, as it
            // carries the class description the others point to.
            WriteEntry(writer, entries[i], FirstEntryId + i, i == 0, ref nextId);
        }

        if (list != null)
        {
            WriteEntryArray(writer, itemsId, listCount, list, entryIds);
        }

        writer.Write(MessageEnd);
        writer.Flush();
    }

    private static void Collect(IReadOnlyList<SavedDataContainer?>? source, Dictionary<SavedDataContainer, int> ids, List<SavedDataContainer> entries)
    {
        if (source == null) return;
        for (var i = 0; i < source.Count; i++) Collect(source[i], ids, entries);
    }

    private static void Collect(SavedDataContainer? entry, Dictionary<SavedDataContainer, int> ids, List<SavedDataContainer> entries)
    {
        if (entry == null || ids.ContainsKey(entry)) return;
        // The count is read before the entry is added, so the third distinct entry gets 5 + 2 = 7.
        // An entry met again keeps its first id.
        ids.Add(entry, FirstEntryId + entries.Count);
        entries.Add(entry);
    }

    private static void WriteRoot(BinaryWriter writer, GlobalSave save)
    {
        writer.Write(ClassWithMembersAndTypes);
        writer.Write(RootId);
        writer.Write(SaveFileFormat.GlobalSaveClass);
        // Names, kinds, extra type information and values follow in the same member order. A
        // member added or moved must change in each of these sequences, and this count must match.
        writer.Write(6);
        writer.Write(SaveFileFormat.SaveObjects);
        writer.Write(SaveFileFormat.SaveObjectsList);
        writer.Write(SaveFileFormat.GameTime);
        writer.Write(SaveFileFormat.LastExitTime);
        writer.Write(SaveFileFormat.LastFlushTime);
        writer.Write(SaveFileFormat.Time);
        writer.Write(BinaryTypeClass);
        writer.Write(BinaryTypeSystemClass);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypePrimitive);
        writer.Write(SaveFileFormat.EntryArrayClass);
        writer.Write(LibraryId);
        writer.Write(SaveFileFormat.EntryListClass);
        writer.Write(PrimitiveSingle);
        writer.Write(PrimitiveDateTime);
        writer.Write(PrimitiveSingle);
        writer.Write(PrimitiveSingle);
        // The root class's own library; the id written earlier belongs to the type of the first
        // member.
        writer.Write(LibraryId);

        WriteReferenceOrNull(writer, save.saveObjects != null ? ArrayId : 0);
        WriteReferenceOrNull(writer, save.saveObjectsList != null ? ListId : 0);
        writer.Write(save.gameTime);
        writer.Write(DateTimeData(save.lastExitTime));
        writer.Write(save.lastFlushTime);
        writer.Write(save.Time);
    }

    private static void WriteList(BinaryWriter writer, int count, int itemsId)
    {
        // As a system class the list names no library of its own; the library id below belongs to
        // the type of its item array.
        writer.Write(SystemClassWithMembersAndTypes);
        writer.Write(ListId);
        writer.Write(SaveFileFormat.EntryListClass);
        writer.Write(3);
        writer.Write(SaveFileFormat.ListItems);
        writer.Write(SaveFileFormat.ListSize);
        writer.Write(SaveFileFormat.ListVersion);
        writer.Write(BinaryTypeClass);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypePrimitive);
        writer.Write(SaveFileFormat.EntryArrayClass);
        writer.Write(LibraryId);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);

        WriteReferenceOrNull(writer, itemsId);
        // The size equals the item array's length, so no spare capacity is written, and null slots
        // count towards it.
        writer.Write(count);
        writer.Write(0);
    }

    /// <summary>
    /// Each non-null item must have been collected beforehand, or the id lookup throws.
    /// </summary>
    private static void WriteEntryArray(BinaryWriter writer, int id, int length, IReadOnlyList<SavedDataContainer?> items, Dictionary<SavedDataContainer, int> ids)
    {
        writer.Write(BinaryArray);
        writer.Write(id);
        writer.Write(ArraySingle);
        writer.Write(1);
        writer.Write(length);
        writer.Write(BinaryTypeClass);
        writer.Write(SaveFileFormat.EntryClass);
        writer.Write(LibraryId);

        // Nulls are counted and written as one record once an entry or the end is reached: null,
        // null, A gives a run of 2 and a reference to A. Without the call after the loop, trailing
        // nulls would be lost and the array would fall short of its stated length.
        var nulls = 0;
        for (var i = 0; i < length; i++)
        {
            var item = items[i];
            if (item == null)
            {
                nulls++;
                continue;
            }
            WriteNulls(writer, nulls);
            nulls = 0;
            writer.Write(MemberReference);
            writer.Write(ids[item]);
        }
        WriteNulls(writer, nulls);
    }

    private static void WriteEntry(BinaryWriter writer, SavedDataContainer entry, int id, bool first, ref int nextId)
    {
        if (first)
        {
            writer.Write(ClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(SaveFileFormat.EntryClass);
            writer.Write(3);
            writer.Write(SaveFileFormat.Hash);
            writer.Write(SaveFileFormat.Json);
            writer.Write(SaveFileFormat.Restored);
            writer.Write(BinaryTypePrimitive);
            writer.Write(BinaryTypeString);
            writer.Write(BinaryTypePrimitive);
            writer.Write(PrimitiveInt32);
            writer.Write(PrimitiveBoolean);
            writer.Write(LibraryId);
        }
        else
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            // Names the entry whose member layout is reused, so only the values follow.
            writer.Write(FirstEntryId);
        }

        writer.Write(entry.hash);
        // A text is a record with an id of its own, so nextId advances only for non-null json.
        // Equal texts in two entries are written twice.
        if (entry.json == null)
        {
            writer.Write(ObjectNull);
        }
        else
        {
            writer.Write(BinaryObjectString);
            writer.Write(nextId++);
            writer.Write(entry.json);
        }
        writer.Write(entry.Restored);
    }

    private static void WriteReferenceOrNull(BinaryWriter writer, int id)
    {
        if (id == 0)
        {
            writer.Write(ObjectNull);
            return;
        }
        writer.Write(MemberReference);
        writer.Write(id);
    }

    private static void WriteNulls(BinaryWriter writer, int count)
    {
        if (count == 0) return;
        // Picks the shortest form: a single null takes 1 byte, 2 to 255 take 2 bytes, and from 256
        // on the count no longer fits a byte, so the record takes 5.
        if (count == 1)
        {
            writer.Write(ObjectNull);
        }
        else if (count < 256)
        {
            writer.Write(ObjectNullMultiple256);
            writer.Write((byte)count);
        }
        else
        {
            writer.Write(ObjectNullMultiple);
            writer.Write(count);
        }
    }

    /// <summary>The 64-bit form of a date-time in the stream: the ticks with the kind in the two top bits.</summary>
    private static long DateTimeData(DateTime value) => unchecked((long)((ulong)value.Ticks | ((ulong)value.Kind << 62)));
}
