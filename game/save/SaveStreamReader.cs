using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;

namespace HawkRun.Save;

/// <summary>
/// Reads a save file with the safe [MS-NRBF] decoder, which never loads a type the stream names, and accepts only the
/// one graph the store writes: a <see cref="DataState"/> holding a list of <see cref="SaveData"/> with two strings each.
/// Versions in the recorded assembly names are not compared, so files survive a new build of the game.
/// </summary>
internal static class SaveStreamReader
{
    public static DataState Read(ReadOnlyMemory<byte> bytes)
    {
        // The writer's own layout reads without the decoder's records; anything else goes through the decoder.
        if (bytes.Length <= SaveFileLayout.MaximumFileBytes && CanonicalSaveReader.TryRead(bytes.Span, out var canonical)) return canonical;
        return ReadWithDecoder(bytes);
    }

    /// <summary>The general path for any file: the decoder, then the shape checks.</summary>
    internal static DataState ReadWithDecoder(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length > SaveFileLayout.MaximumFileBytes)
            throw new SaveFileFormatException($"the file has {bytes.Length} bytes, more than a store ever needs");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes.Span))
            throw new SaveFileFormatException("the file does not start with a serialization header");

        using var stream = MemoryMarshal.TryGetArray(bytes, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(bytes.ToArray(), writable: false);
        try
        {
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (stream.Position != stream.Length)
                throw new SaveFileFormatException($"{stream.Length - stream.Position} bytes follow the end record");
            return ReadState(root);
        }
        catch (Exception e) when (IsDecodingFailure(e))
        {
            throw new SaveFileFormatException(e.Message, e);
        }
    }

    // The decoder reports bad input with these; anything else (out of memory, a bug of ours) is not the file's fault.
    // It reads from memory here, so even an IOException (a string length it cannot use) is the file's fault.
    private static bool IsDecodingFailure(Exception e) =>
        e is SerializationException or NotSupportedException or IOException or DecoderFallbackException
            or InvalidOperationException or KeyNotFoundException or FormatException or OverflowException
            or ArgumentException;

    private static DataState ReadState(SerializationRecord root)
    {
        if (root is not ClassRecord state || !IsGameType(state.TypeName, SaveFileLayout.StateTypeName))
            throw new SaveFileFormatException($"the root is {Describe(root)}, not the store");
        RequireMembers(state, SaveFileLayout.ItemsMember);

        if (state.GetSerializationRecord(SaveFileLayout.ItemsMember) is not ClassRecord list || !IsEntryList(list.TypeName))
            throw new SaveFileFormatException("the store's item list is missing or of another type");
        RequireMembers(list, SaveFileLayout.ListItemsMember, SaveFileLayout.ListSizeMember, SaveFileLayout.ListVersionMember);

        // Read raw: the typed getters throw when a damaged file puts another kind of value there.
        if (list.GetRawValue(SaveFileLayout.ListSizeMember) is not int count
            || list.GetRawValue(SaveFileLayout.ListVersionMember) is not int)   // the version is not used, but it must be an int
            throw new SaveFileFormatException("the list's size or version is not a whole number");
        if (list.GetSerializationRecord(SaveFileLayout.ListItemsMember) is not SZArrayRecord<SerializationRecord> array
            || !IsGameType(array.TypeName.GetElementType(), SaveFileLayout.EntryTypeName))
            throw new SaveFileFormatException("the list's entry array is missing or of another type");

        // Checked before the array is materialised: a few bytes can declare a length in the billions.
        int capacity = array.Length;
        if (capacity > SaveFileLayout.MaximumEntries)
            throw new SaveFileFormatException($"the entry array declares {capacity} slots, more than {SaveFileLayout.MaximumEntries}");
        if (count < 0 || count > capacity)
            throw new SaveFileFormatException($"the list claims {count} entries in an array of {capacity}");

        var slots = array.GetArray();
        var result = new DataState { items = new List<SaveData>(capacity) };
        for (int i = 0; i < count; i++)
        {
            if (slots[i] is not ClassRecord entry || !IsGameType(entry.TypeName, SaveFileLayout.EntryTypeName))
                throw new SaveFileFormatException($"entry {i} is {Describe(slots[i])}, not a key and value");
            RequireMembers(entry, SaveFileLayout.KeyMember, SaveFileLayout.ValueMember);
            string key = StringMember(entry, SaveFileLayout.KeyMember)
                ?? throw new SaveFileFormatException($"entry {i} has no key");
            string value = StringMember(entry, SaveFileLayout.ValueMember)
                ?? throw new SaveFileFormatException($"entry {i} ('{key}') has no value");
            result.items.Add(new SaveData(key, value));
        }
        return result;
    }

    // The typed getter throws when a damaged file puts another kind of value there; this says so as a format error.
    private static string? StringMember(ClassRecord entry, string member) => entry.GetRawValue(member) switch
    {
        null => null,
        string text => text,
        PrimitiveTypeRecord<string> record => record.Value,
        var other => throw new SaveFileFormatException($"{member} holds {other.GetType().Name}, not text"),
    };

    private static void RequireMembers(ClassRecord record, params ReadOnlySpan<string> names)
    {
        var actual = record.MemberNames;
        bool same = actual.TryGetNonEnumeratedCount(out int count) ? count == names.Length : actual.Count() == names.Length;
        if (same)
        {
            int i = 0;
            foreach (string name in actual)
            {
                if (name != names[i++])
                {
                    same = false;
                    break;
                }
            }
        }
        if (!same)
            throw new SaveFileFormatException(
                $"{record.TypeName.FullName} has members ({string.Join(", ", actual)}), expected ({string.Join(", ", names.ToArray())})");
    }

    private static bool IsGameType(TypeName type, string fullName) =>
        type.FullName == fullName && type.AssemblyName?.Name == SaveFileLayout.AssemblySimpleName;

    private static bool IsEntryList(TypeName type)
    {
        if (!type.IsConstructedGenericType) return false;
        var arguments = type.GetGenericArguments();
        return type.GetGenericTypeDefinition().FullName == SaveFileLayout.ListTypeDefinition
               && arguments.Length == 1
               && IsGameType(arguments[0], SaveFileLayout.EntryTypeName);
    }

    private static string Describe(SerializationRecord? record) =>
        record is null ? "null" : $"a {record.RecordType} record of {record.TypeName.FullName}";
}
