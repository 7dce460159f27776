using System.Buffers.Binary;
using System.Runtime.Serialization;

namespace Corvane.Modules.Save;

/// <summary>
/// Walks an MS-NRBF stream's records without building them, so that a stream far larger than any save is refused before
/// the decoder builds an object for each of its records and values. It only counts: a construct it does not recognise,
/// or a truncated stream, ends the walk and is left to the decoder, which rejects it with its own error.
/// </summary>
internal static class NrbfRecordCounter
{
    private const short RecordMember = -1;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeObject = 2;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;
    private const byte BinaryTypeObjectArray = 5;
    private const byte BinaryTypeStringArray = 6;
    private const byte BinaryTypePrimitiveArray = 7;

    /// <summary>What the walk expects next inside a record: the members of a class, or the slots of an array.</summary>
    private struct Frame
    {
        public short[]? Members;
        public int Index;
        public long Slots;
    }

    /// <summary>
    /// Throws a <see cref="SerializationException"/> when the stream holds more than <paramref name="limit"/> records and
    /// inline values, or declares an array or a class larger than that. Answers how many it counted when the walk
    /// ended with the stream's end record, or -1 when it left the rest to the decoder.
    /// </summary>
    public static long EnsureAtMost(ReadOnlySpan<byte> data, int limit)
    {
        var cursor = new Cursor(data);
        var classes = new Dictionary<int, short[]>();
        var frames = new List<Frame>();
        long items = 0;
        while (true)
        {
            if (frames.Count > 0)
            {
                var top = frames[^1];
                if (top.Members != null)
                {
                    if (top.Index == top.Members.Length)
                    {
                        frames.RemoveAt(frames.Count - 1);
                        continue;
                    }
                    var member = top.Members[top.Index++];
                    frames[^1] = top;
                    if (member != RecordMember)
                    {
                        Count(ref items, 1, limit);
                        if (!cursor.SkipPrimitive(member)) return -1;
                        continue;
                    }
                }
                else if (top.Slots <= 0)
                {
                    frames.RemoveAt(frames.Count - 1);
                    continue;
                }
            }

            if (!cursor.Byte(out var type)) return -1;
            Count(ref items, 1, limit);
            long slots = 1;
            Frame? opened = null;
            switch (type)
            {
                case 0: // stream header
                    if (!cursor.Skip(16)) return -1;
                    break;
                case 1: // class with the members of an earlier one
                    {
                        if (!cursor.Skip(4) || !cursor.Int32(out var metadataId) || !classes.TryGetValue(metadataId, out var members)) return -1;
                        opened = new Frame { Members = members };
                        break;
                    }
                case 2: // system class, untyped members
                case 3: // class, untyped members
                    {
                        if (!ClassInfo(ref cursor, limit, out var id, out var members)) return -1;
                        if (type == 3 && !cursor.Skip(4)) return -1;
                        classes[id] = members;
                        opened = new Frame { Members = members };
                        break;
                    }
                case 4: // system class, typed members
                case 5: // class, typed members
                    {
                        if (!ClassInfo(ref cursor, limit, out var id, out var members) || !MemberTypes(ref cursor, members)) return -1;
                        if (type == 5 && !cursor.Skip(4)) return -1;
                        classes[id] = members;
                        opened = new Frame { Members = members };
                        break;
                    }
                case 6: // string
                case 12: // library
                    if (!cursor.Skip(4) || !cursor.SkipString()) return -1;
                    break;
                case 7: // general array
                    if (!BinaryArray(ref cursor, limit, out var elements, out var primitive)) return -1;
                    if (primitive == RecordMember) opened = new Frame { Slots = elements };
                    else if (!cursor.SkipPrimitives(primitive, elements)) return -1;
                    break;
                case 8: // primitive value
                    if (!cursor.Byte(out var valueType) || !cursor.SkipPrimitive(valueType)) return -1;
                    break;
                case 9: // reference
                    if (!cursor.Skip(4)) return -1;
                    break;
                case 10: // null
                    break;
                case 11: // end of the stream
                    return frames.Count == 0 ? items : -1;
                case 13: // up to 255 nulls
                    if (!cursor.Byte(out var few)) return -1;
                    slots = few;
                    break;
                case 14: // nulls
                    if (!cursor.Int32(out var many) || many < 0) return -1;
                    slots = many;
                    break;
                case 15: // array of primitives
                    {
                        if (!cursor.Skip(4) || !cursor.Int32(out var length) || !cursor.Byte(out var elementType)) return -1;
                        CheckLength(length, limit);
                        if (!cursor.SkipPrimitives(elementType, length)) return -1;
                        break;
                    }
                case 16: // array of objects
                case 17: // array of strings
                    {
                        if (!cursor.Skip(4) || !cursor.Int32(out var length)) return -1;
                        CheckLength(length, limit);
                        opened = new Frame { Slots = length };
                        break;
                    }
                default:
                    return -1;
            }

            if (frames.Count > 0 && frames[^1].Members == null)
            {
                var array = frames[^1];
                array.Slots -= slots;
                frames[^1] = array;
            }
            if (opened is { } frame) frames.Add(frame);
        }
    }

    private static void Count(ref long items, long added, int limit)
    {
        items += added;
        if (items > limit) throw new SerializationException($"The save holds more than {limit} records; no real save comes near that.");
    }

    private static void CheckLength(long length, int limit)
    {
        if (length > limit) throw new SerializationException($"The save declares an array of {length} items; no real save comes near that.");
    }

    private static bool ClassInfo(ref Cursor cursor, int limit, out int id, out short[] members)
    {
        members = [];
        if (!cursor.Int32(out id) || !cursor.SkipString() || !cursor.Int32(out var count) || count < 0) return false;
        if (count > limit) throw new SerializationException($"The save declares a class of {count} members; no real save comes near that.");
        // Every member needs a name of at least one byte: a count beyond the stream is left to the decoder.
        if (count > cursor.Remaining) return false;
        for (var i = 0; i < count; i++)
        {
            if (!cursor.SkipString()) return false;
        }
        members = new short[count];
        Array.Fill(members, RecordMember);
        return true;
    }

    /// <summary>Reads the member types: a primitive member is stored as its primitive type, every other one as a record.</summary>
    private static bool MemberTypes(ref Cursor cursor, short[] members)
    {
        var kinds = new byte[members.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            if (!cursor.Byte(out kinds[i])) return false;
        }
        for (var i = 0; i < kinds.Length; i++)
        {
            switch (kinds[i])
            {
                case BinaryTypePrimitive:
                    if (!cursor.Byte(out var primitive)) return false;
                    members[i] = primitive;
                    break;
                case BinaryTypePrimitiveArray:
                    if (!cursor.Skip(1)) return false;
                    break;
                case BinaryTypeSystemClass:
                    if (!cursor.SkipString()) return false;
                    break;
                case BinaryTypeClass:
                    if (!cursor.SkipString() || !cursor.Skip(4)) return false;
                    break;
                case BinaryTypeString:
                case BinaryTypeObject:
                case BinaryTypeObjectArray:
                case BinaryTypeStringArray:
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>Reads a general array's header: its element count and, for an array of primitives, their type.</summary>
    private static bool BinaryArray(ref Cursor cursor, int limit, out long elements, out short primitive)
    {
        elements = 0;
        primitive = RecordMember;
        if (!cursor.Skip(4) || !cursor.Byte(out var shape) || shape > 5 || !cursor.Int32(out var rank) || rank < 1 || rank > 32) return false;
        elements = 1;
        for (var i = 0; i < rank; i++)
        {
            if (!cursor.Int32(out var length) || length < 0) return false;
            elements *= length;
            CheckLength(elements, limit);
        }
        // The offset shapes carry a lower bound per dimension.
        if (shape >= 3 && !cursor.Skip(4L * rank)) return false;
        if (!cursor.Byte(out var elementKind)) return false;
        switch (elementKind)
        {
            case BinaryTypePrimitive:
                if (!cursor.Byte(out var type)) return false;
                primitive = type;
                return true;
            case BinaryTypePrimitiveArray:
                return cursor.Skip(1);
            case BinaryTypeSystemClass:
                return cursor.SkipString();
            case BinaryTypeClass:
                return cursor.SkipString() && cursor.Skip(4);
            case BinaryTypeString:
            case BinaryTypeObject:
            case BinaryTypeObjectArray:
            case BinaryTypeStringArray:
                return true;
            default:
                return false;
        }
    }

    /// <summary>A read position in the stream; every read answers false when the stream ends first.</summary>
    private ref struct Cursor
    {
        private readonly ReadOnlySpan<byte> data;
        private int position;

        public Cursor(ReadOnlySpan<byte> data)
        {
            this.data = data;
            position = 0;
        }

        public readonly int Remaining => data.Length - position;

        public bool Byte(out byte value)
        {
            value = 0;
            if (position >= data.Length) return false;
            value = data[position++];
            return true;
        }

        public bool Int32(out int value)
        {
            value = 0;
            if (Remaining < 4) return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(data[position..]);
            position += 4;
            return true;
        }

        public bool Skip(long count)
        {
            if (count < 0 || count > Remaining) return false;
            position += (int)count;
            return true;
        }

        /// <summary>Skips a string: its byte length in 7-bit groups, then the bytes.</summary>
        public bool SkipString()
        {
            long length = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                if (!Byte(out var part)) return false;
                length |= (long)(part & 0x7F) << shift;
                if ((part & 0x80) == 0) return Skip(length);
            }
            return false;
        }

        public bool SkipPrimitive(int type)
        {
            switch (type)
            {
                case 1: // Boolean
                case 2: // Byte
                case 10: // SByte
                    return Skip(1);
                case 3: // Char, one UTF-8 sequence
                    if (position >= data.Length) return false;
                    var lead = data[position];
                    return Skip(lead < 0x80 ? 1 : lead >= 0xF0 ? 4 : lead >= 0xE0 ? 3 : 2);
                case 5: // Decimal, as text
                case 18: // String
                    return SkipString();
                case 7: // Int16
                case 14: // UInt16
                    return Skip(2);
                case 8: // Int32
                case 11: // Single
                case 15: // UInt32
                    return Skip(4);
                case 6: // Double
                case 9: // Int64
                case 12: // TimeSpan
                case 13: // DateTime
                case 16: // UInt64
                    return Skip(8);
                case 17: // Null
                    return true;
                default:
                    return false;
            }
        }

        public bool SkipPrimitives(int type, long count)
        {
            var size = type switch
            {
                1 or 2 or 10 => 1,
                7 or 14 => 2,
                8 or 11 or 15 => 4,
                6 or 9 or 12 or 13 or 16 => 8,
                17 => 0,
                _ => -1,
            };
            if (size >= 0) return Skip(count * size);
            for (long i = 0; i < count; i++)
            {
                if (!SkipPrimitive(type)) return false;
            }
            return true;
        }
    }
}
