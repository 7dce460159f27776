/*
 * Turns the bytes of a save into a GlobalSave in stages: Read takes the rest of the stream into
 * memory under a size limit, passes the buffer to the record counter and then to the decoder, and
 * checks the root's class before touching its members. Members are fetched through RawMember, with
 * Member adding the type check for plain values. The array and the list both go through
 * ReadEntryArray and Entry, which share one dictionary per call of Read. Nothing is kept between
 * calls, and a failed check throws instead of returning a partly filled save.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Corvane.Modules.Save;

/// <summary>
/// Reads a save file's MS-NRBF stream into a <see cref="GlobalSave"/> with the safe record decoder: no type is
/// loaded from the stream's names, only the expected classes with members of the expected types are accepted, and an
/// entry referenced from both the array and the list becomes one shared record. A stream far larger than any save is
/// refused before it is decoded. Anything else is a <see cref="SerializationException"/> (or the decoder's own error for
/// a malformed stream).
/// </summary>
internal static class SaveFileReader
{
    public static GlobalSave Read(Stream stream)
    {
        // The buffer is gone over twice, by the counter and by the decoder, so the stream is
        // copied first.
        var bytes = ReadBounded(stream);
        NrbfRecordCounter.EnsureAtMost(bytes, SaveFileFormat.MaxRecords);
        var root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));
        if (root is not ClassRecord record || !IsClass(root, SaveFileFormat.GlobalSaveClass))
        {
            throw new SerializationException($"The save's root is {root.TypeName.FullName}, not {SaveFileFormat.GlobalSaveClass}.");
        }

        // Keys are compared by identity, so a record reached through both collections is found
        // again, while two entries with equal contents stay apart.
        var entries = new Dictionary<SerializationRecord, SavedDataContainer>(ReferenceEqualityComparer.Instance);
        var save = new GlobalSave
        {
            saveObjects = WithoutHoles(ReadEntryArray(record, SaveFileFormat.SaveObjects, entries)),
            saveObjectsList = ReadList(record, entries),
            gameTime = Member<float>(record, SaveFileFormat.GameTime),
            lastExitTime = Member<DateTime>(record, SaveFileFormat.LastExitTime),
            lastFlushTime = Member<float>(record, SaveFileFormat.LastFlushTime),
            Time = Member<float>(record, SaveFileFormat.Time),
        };
        // Files we write always carry the array; one that has only the list still has its entries there.
        save.saveObjects ??= save.saveObjectsList.Count > 0 ? save.saveObjectsList.ToArray() : null;
        return save;
    }

    /// <summary>The rest of the stream, refused unread when it is longer than any save.</summary>
    private static byte[] ReadBounded(Stream stream)
    {
        if (stream.CanSeek)
        {
            // Only what lies after the current position counts, and it is checked before the
            // allocation. ReadExactly throws if the stream ends early, so a short read cannot
            // leave zeros at the end of the buffer.
            var length = stream.Length - stream.Position;
            CheckLength(length);
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            // The total length is unknown here, so each chunk is checked before it is added and
            // the copy cannot grow past the limit.
            CheckLength(copy.Length + read);
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    private static void CheckLength(long length)
    {
        // The limit itself is allowed: 16 * 1024 * 1024 = 16,777,216 bytes pass, one more throws.
        if (length > SaveFileFormat.MaxFileBytes)
        {
            throw new SerializationException($"The save is {length} bytes long; no real save comes near {SaveFileFormat.MaxFileBytes}.");
        }
    }

    /// <summary>Null slots of the entry array are holes, not entries.</summary>
    private static SavedDataContainer[]? WithoutHoles(SavedDataContainer?[]? items)
    {
        // Null is not turned into an empty array, because Read falls back to the list only on
        // null; an array of nothing but holes comes out empty and is kept.
        if (items == null) return null;
        var result = new List<SavedDataContainer>(items.Length);
        foreach (var item in items)
        {
            if (item != null) result.Add(item);
        }
        return result.ToArray();
    }

    private static List<SavedDataContainer> ReadList(ClassRecord root, Dictionary<SerializationRecord, SavedDataContainer> entries)
    {
        var value = RawMember(root, SaveFileFormat.SaveObjectsList);
        if (value == null) return new List<SavedDataContainer>();
        if (value is not ClassRecord list || !IsEntryList(list))
        {
            throw new SerializationException($"Member {SaveFileFormat.SaveObjectsList} is not a list of {SaveFileFormat.EntryClass}.");
        }
        var size = Member<int>(list, SaveFileFormat.ListSize);
        // A null item array counts as zero slots and so fits only size 0. With 4 slots and size 3,
        // the fourth is still checked by ReadEntryArray but left out of the result; size 5 is
        // refused.
        var items = ReadEntryArray(list, SaveFileFormat.ListItems, entries) ?? Array.Empty<SavedDataContainer?>();
        // A list carries spare capacity: only the first _size items are its contents.
        if (size < 0 || size > items.Length)
        {
            throw new SerializationException($"The list's size {size} does not fit its {items.Length} items.");
        }
        var result = new List<SavedDataContainer>(size);
        for (var i = 0; i < size; i++)
        {
            if (items[i] is { } entry) result.Add(entry);
        }
        return result;
    }

    private static SavedDataContainer?[]? ReadEntryArray(ClassRecord owner, string member, Dictionary<SerializationRecord, SavedDataContainer> entries)
    {
        var value = RawMember(owner, member);
        if (value == null) return null;
        if (value is not SZArrayRecord<SerializationRecord> array || !IsClass(array, SaveFileFormat.EntryArrayClass))
        {
            throw new SerializationException($"Member {member} is not an array of {SaveFileFormat.EntryClass}.");
        }
        // A run of nulls takes only a few bytes in the stream, so a small file can claim a huge
        // array; the length is checked before GetArray allocates it.
        if (array.Length > SaveFileFormat.MaxRecords)
        {
            throw new SerializationException($"Member {member} claims {array.Length} entries.");
        }
        var records = array.GetArray();
        var result = new SavedDataContainer?[records.Length];
        for (var i = 0; i < records.Length; i++)
        {
            // Null slots keep their index, since ReadList cuts by position; the callers drop the
            // holes afterwards.
            if (records[i] is { } item) result[i] = Entry(item, entries);
        }
        return result;
    }

    private static SavedDataContainer Entry(SerializationRecord item, Dictionary<SerializationRecord, SavedDataContainer> entries)
    {
        // A record found here has already passed the checks below, as it is added only after they
        // succeed.
        if (entries.TryGetValue(item, out var known)) return known;
        if (item is not ClassRecord record || !IsClass(item, SaveFileFormat.EntryClass))
        {
            throw new SerializationException($"An entry is {item.TypeName.FullName}, not {SaveFileFormat.EntryClass}.");
        }
        var json = RawMember(record, SaveFileFormat.Json);
        if (json != null && json is not string)
        {
            throw new SerializationException($"Member {SaveFileFormat.Json} of an entry is not a string.");
        }
        var entry = new SavedDataContainer(Member<int>(record, SaveFileFormat.Hash), (string?)json)
        {
            Restored = Member<bool>(record, SaveFileFormat.Restored),
        };
        entries.Add(item, entry);
        return entry;
    }

    private static T Member<T>(ClassRecord record, string member) where T : struct
    {
        // The pattern converts nothing: an int where a float is expected, or a null, ends in the
        // exception.
        if (RawMember(record, member) is T value) return value;
        throw new SerializationException($"Member {member} of {record.TypeName.FullName} is not a {typeof(T).Name}.");
    }

    private static object? RawMember(ClassRecord record, string member)
    {
        // A missing member is an error, while one stored as null is returned as null for the
        // caller to judge.
        if (!record.HasMember(member))
        {
            throw new SerializationException($"{record.TypeName.FullName} has no member {member}.");
        }
        var value = record.GetRawValue(member);
        return value is PrimitiveTypeRecord primitive ? primitive.Value : value;
    }

    private static bool IsClass(SerializationRecord record, string fullName)
    {
        var name = record.TypeName;
        // Only the simple library name is compared; version, culture and key token may differ.
        return name.FullName == fullName && name.AssemblyName?.Name == SaveFileFormat.LibrarySimpleName;
    }

    private static bool IsEntryList(ClassRecord record)
    {
        var name = record.TypeName;
        // The full name of a constructed generic type includes its arguments, so the definition
        // and the argument are compared separately.
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != SaveFileFormat.ListGenericClass) return false;
        var arguments = name.GetGenericArguments();
        return arguments.Length == 1 && arguments[0].FullName == SaveFileFormat.EntryClass && arguments[0].AssemblyName?.Name == SaveFileFormat.LibrarySimpleName;
    }
}
