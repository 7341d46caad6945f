using System.Runtime.CompilerServices;
using System.Text;

namespace HawkRun.Save;

/// <summary>
/// Writes a <see cref="DataState"/> as one [MS-NRBF] stream, record by record, in the records and object ids the
/// standard .NET binary formatter writes for the same graph: header, the game's library, the root class, the list
/// as a system class, the entry array (references, then runs of nulls up to the capacity), the entries (the first
/// with its member types, the rest by id) with their strings, and the end record.
/// </summary>
internal static class SaveStreamWriter
{
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;
    private const byte PrimitiveInt32 = 8;
    private const byte ArrayKindSingle = 0;

    // The formatter numbers objects and libraries from one counter, in the order it meets them.
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ListId = 3;
    private const int ArrayId = 4;
    private const int FirstEntryId = 5;

    public static void Write(DataState state, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(state);
        var list = state.items ?? throw new ArgumentException("The store has no item list; give it an empty one.", nameof(state));
        if (list.Count > SaveFileLayout.MaximumEntries)
            throw new ArgumentException($"The store has {list.Count} entries; a save file holds at most {SaveFileLayout.MaximumEntries}.", nameof(state));

        using var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        WriteHeader(writer);
        writer.Write(NrbfRecordKind.BinaryLibrary);
        writer.Write(LibraryId);
        writer.Write(SaveFileLayout.AssemblyFullName);

        writer.Write(NrbfRecordKind.ClassWithMembersAndTypes);
        writer.Write(RootId);
        writer.Write(SaveFileLayout.StateTypeName);
        writer.Write(1);
        writer.Write(SaveFileLayout.ItemsMember);
        writer.Write(BinaryTypeSystemClass);
        writer.Write(SaveFileLayout.ListTypeName);
        writer.Write(LibraryId);
        WriteReference(writer, ListId);

        writer.Write(NrbfRecordKind.SystemClassWithMembersAndTypes);
        writer.Write(ListId);
        writer.Write(SaveFileLayout.ListTypeName);
        writer.Write(3);
        writer.Write(SaveFileLayout.ListItemsMember);
        writer.Write(SaveFileLayout.ListSizeMember);
        writer.Write(SaveFileLayout.ListVersionMember);
        writer.Write(BinaryTypeClass);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypePrimitive);
        writer.Write(SaveFileLayout.EntryArrayTypeName);
        writer.Write(LibraryId);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        WriteReference(writer, ArrayId);
        writer.Write(list.Count);
        writer.Write(ListVersion(list));

        // The formatter records the whole capacity; past what the reader accepts only the filled slots are kept.
        int arrayLength = list.Capacity <= SaveFileLayout.MaximumEntries ? list.Capacity : list.Count;
        writer.Write(NrbfRecordKind.BinaryArray);
        writer.Write(ArrayId);
        writer.Write(ArrayKindSingle);
        writer.Write(1);
        writer.Write(arrayLength);
        writer.Write(BinaryTypeClass);
        writer.Write(SaveFileLayout.EntryTypeName);
        writer.Write(LibraryId);

        // An entry object listed twice is written once and referenced again, as the formatter does.
        var entryIds = new Dictionary<SaveData, int>(list.Count, ReferenceEqualityComparer.Instance);
        var entriesInIdOrder = new List<SaveData>(list.Count);
        int nextId = FirstEntryId;
        int pendingNulls = 0;
        foreach (var entry in list)
        {
            if (entry is null)
            {
                pendingNulls++;
                continue;
            }
            WriteNulls(writer, pendingNulls);
            pendingNulls = 0;
            // Every filled slot draws an id from the counter, even one that refers back to an entry met before.
            int slotId = nextId++;
            if (!entryIds.TryGetValue(entry, out int id))
            {
                id = slotId;
                entryIds.Add(entry, id);
                entriesInIdOrder.Add(entry);
            }
            WriteReference(writer, id);
        }
        WriteNulls(writer, pendingNulls + arrayLength - list.Count);

        var stringIds = new Dictionary<string, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < entriesInIdOrder.Count; i++)
        {
            var entry = entriesInIdOrder[i];
            int entryId = entryIds[entry];
            if (i == 0)
            {
                writer.Write(NrbfRecordKind.ClassWithMembersAndTypes);
                writer.Write(entryId);
                writer.Write(SaveFileLayout.EntryTypeName);
                writer.Write(2);
                writer.Write(SaveFileLayout.KeyMember);
                writer.Write(SaveFileLayout.ValueMember);
                writer.Write(BinaryTypeString);
                writer.Write(BinaryTypeString);
                writer.Write(LibraryId);
            }
            else
            {
                writer.Write(NrbfRecordKind.ClassWithId);
                writer.Write(entryId);
                writer.Write(FirstEntryId);
            }
            WriteString(writer, entry.Key, stringIds, ref nextId);
            WriteString(writer, entry.Value, stringIds, ref nextId);
        }

        writer.Write(NrbfRecordKind.MessageEnd);
        writer.Flush();
    }

    private static void WriteHeader(BinaryWriter writer)
    {
        writer.Write((byte)0);
        writer.Write(RootId);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
    }

    private static void WriteReference(BinaryWriter writer, int id)
    {
        writer.Write(NrbfRecordKind.MemberReference);
        writer.Write(id);
    }

    private static void WriteNulls(BinaryWriter writer, int count)
    {
        if (count <= 0) return;
        if (count == 1)
        {
            writer.Write(NrbfRecordKind.ObjectNull);
        }
        else if (count < 256)
        {
            writer.Write(NrbfRecordKind.ObjectNullMultiple256);
            writer.Write((byte)count);
        }
        else
        {
            writer.Write(NrbfRecordKind.ObjectNullMultiple);
            writer.Write(count);
        }
    }

    private static void WriteString(BinaryWriter writer, string? text, Dictionary<string, int> stringIds, ref int nextId)
    {
        if (text is null)
        {
            writer.Write(NrbfRecordKind.ObjectNull);
            return;
        }
        if (stringIds.TryGetValue(text, out int id))
        {
            WriteReference(writer, id);
            return;
        }
        id = nextId++;
        stringIds.Add(text, id);
        writer.Write(NrbfRecordKind.BinaryObjectString);
        writer.Write(id);
        writer.Write(text);
    }

    // The list's change counter is private; the file records it, and a reader may rely on it matching the list.
    private static int ListVersion(List<SaveData> list) => ListVersionField(list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int ListVersionField(List<SaveData> list);
}
