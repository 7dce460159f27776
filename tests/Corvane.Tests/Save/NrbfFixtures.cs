/*
 * Writes binary save streams by hand, record by record, so that a reader can be tested on input no
 * normal save would contain. Build adds the stream header and the library record, runs the body of
 * one fixture, and closes the stream. Each body first writes the root object, which points by id
 * to an entry array or a list, and then the records with those ids. The ids must agree across the
 * helpers: 1 is the root and 2 the library.
 */
using System.Text;

namespace Corvane.Tests.Save;

/// <summary>Hand-made MS-NRBF streams shaped like a save but hostile in one way each.</summary>
internal static class NrbfFixtures
{
    /// <summary>
    /// Record types, each the first byte of its record. They are typed as byte because BinaryWriter
    /// picks the width from the argument type, and an int would write four bytes.
    /// </summary>
    private const byte ClassWithMembersAndTypes = 5;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte ObjectNullMultiple = 14;

    /// <summary>A root whose entry array claims <paramref name="length"/> entries, all of them one run of nulls.</summary>
    public static byte[] EntryArrayOfNulls(int length) => Build(w =>
    {
        Root(w, arrayId: 3, listId: 0);
        ArrayHeader(w, 3, length);
        // One record of five bytes stands for all the entries, so the stream stays equally small
        // whatever length it claims.
        w.Write(ObjectNullMultiple);
        w.Write(length);
    });

    /// <summary>An entry whose text claims two gigabytes and then ends.</summary>
    public static byte[] HugeString() => Build(w =>
    {
        Root(w, arrayId: 3, listId: 0);
        ArrayHeader(w, 3, 1);
        w.Write(MemberReference);
        w.Write(5);
        w.Write(ClassWithMembersAndTypes);
        w.Write(5);
        w.Write("Corvane.SavedDataContainer");
        w.Write(3);
        w.Write("hash");
        w.Write("json");
        w.Write("<Restored>k__BackingField");
        // One type code for each of the three members, then the primitive type of hash and of the
        // flag; the string in the middle needs no extra byte.
        w.Write(new byte[] { 0, 1, 0, 8, 1 });
        w.Write(2);
        w.Write(1);
        w.Write((byte)6);
        w.Write(6);
        // A string length in groups of seven bits, low group first: four full groups give 28 bits
        // and the last byte three more, 2147483647 in all. Only nine bytes of text follow.
        w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 });
        // The stream stops inside the string, so the last member is missing. Build is told to
        // write no end record, since its byte would count as text.
        w.Write(Encoding.UTF8.GetBytes("{\"value\":"));
    }, end: false);

    /// <summary>A list whose _size is 10 while its item array holds one slot.</summary>
    public static byte[] ListLargerThanItems() => Build(w =>
    {
        Root(w, arrayId: 0, listId: 4);
        // A system class record names no library, so the member values follow the type information
        // directly.
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(4);
        w.Write("System.Collections.Generic.List`1[[Corvane.SavedDataContainer, Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]");
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(new byte[] { 4, 0, 0 });
        w.Write("Corvane.SavedDataContainer[]");
        w.Write(2);
        w.Write(new byte[] { 8, 8 });
        w.Write(MemberReference);
        w.Write(5);
        // The claimed size of 10, followed by the list's version; the array written next has a
        // single slot.
        w.Write(10);
        w.Write(0);
        ArrayHeader(w, 5, 1);
        w.Write(ObjectNull);
    });

    /// <summary>An entry array whose one element is the root record itself.</summary>
    public static byte[] RootAsEntry() => Build(w =>
    {
        Root(w, arrayId: 3, listId: 0);
        ArrayHeader(w, 3, 1);
        // Points back to object 1, so the root contains an array that contains the root, and the
        // element is not of the array's declared type.
        w.Write(MemberReference);
        w.Write(1);
    });

    private static byte[] Build(Action<BinaryWriter> body, bool end = true)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken, so all its output has reached the
        // stream, which is left open for that.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            w.Write((byte)12);
            w.Write(2);
            w.Write("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
            body(w);
            if (end) w.Write(MessageEnd);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Writes the save object with one of its two containers set; an id of 0 makes that member
    /// null. The caller must then write the record for the id it passed.
    /// </summary>
    private static void Root(BinaryWriter w, int arrayId, int listId)
    {
        w.Write(ClassWithMembersAndTypes);
        w.Write(1);
        w.Write("Corvane.GlobalSave");
        w.Write(6);
        foreach (var name in new[] { "saveObjects", "saveObjectsList", "gameTime", "lastExitTime", "lastFlushTime", "<Time>k__BackingField" }) w.Write(name);
        w.Write(new byte[] { 4, 3, 0, 0, 0, 0 });
        w.Write("Corvane.SavedDataContainer[]");
        w.Write(2);
        w.Write("System.Collections.Generic.List`1[[Corvane.SavedDataContainer, Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]");
        // Primitive types of the last four members. The values below must keep this order and
        // these widths: float, long, float, float.
        w.Write(new byte[] { 11, 13, 11, 11 });
        w.Write(2);
        Reference(w, arrayId);
        Reference(w, listId);
        w.Write(0f);
        w.Write(0L);
        w.Write(0f);
        w.Write(0f);
    }

    /// <summary>
    /// Zero means null here and is never written as an id.
    /// </summary>
    private static void Reference(BinaryWriter w, int id)
    {
        if (id == 0)
        {
            w.Write(ObjectNull);
            return;
        }
        w.Write(MemberReference);
        w.Write(id);
    }

    /// <summary>
    /// Writes the header only. The length is taken as given, and the caller writes the elements
    /// straight after it, which lets a fixture claim more than it holds.
    /// </summary>
    private static void ArrayHeader(BinaryWriter w, int id, int length)
    {
        w.Write(BinaryArray);
        w.Write(id);
        w.Write((byte)0);
        w.Write(1);
        w.Write(length);
        w.Write((byte)4);
        w.Write("Corvane.SavedDataContainer");
        w.Write(2);
    }
}
