using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace HawkRun.Save;

/// <summary>
/// Reads, straight into a <see cref="DataState"/>, the one layout that <see cref="SaveStreamWriter"/> writes and the
/// standard formatter writes for the same graph: its records, ids and type names byte for byte, with only the entry
/// count, the keys and values and the list's capacity and version free. It makes no records of its own, so a read
/// allocates little more than the strings and entries it returns; the general decoder's record objects cost about
/// sixteen times the file.
/// </summary>
/// <remarks>
/// Anything else (a file from another build, whose assembly name differs; a shared entry or string the writer would
/// not have shared; a null, a forward reference, a record out of place; bad UTF-8; a cut) makes it decline without a
/// word, and <see cref="SaveStreamReader"/> reads the file with the decoder, which accepts or refuses it as before.
/// So it may decline a good file, but what it accepts reads as the decoder would read it. Every length and count is
/// checked against the bytes left before it is used.
/// </remarks>
internal static class CanonicalSaveReader
{
    private const int FirstEntryId = 5;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The fixed stretches of the layout for this build, cut from what the writer itself writes for an empty store and
    // for a store of one entry: everything up to the list's size; the entry array's record up to its length, and from
    // its length to its end; and the first entry's record up to its first value.
    private static readonly byte[] Prologue;
    private static readonly byte[] ArrayHead;
    private static readonly byte[] ArrayTail;
    private static readonly byte[] FirstEntryHead;

    /// <summary>False when the cut pieces do not put the writer's own files back together; then nothing is read here.</summary>
    private static readonly bool Usable;

    static CanonicalSaveReader()
    {
        byte[] empty = Written(new List<SaveData>(0));
        // From the end: the end record; the element type (class kind, name, library id); the array's length; its
        // record kind, id, array kind and rank; the list's version and size.
        int tailLength = 1 + SevenBitLength(SaveFileLayout.EntryTypeName) + 4;
        int sizeAt = empty.Length - 1 - tailLength - 4 - 10 - 8;
        Prologue = empty[..sizeAt];
        ArrayHead = empty[(sizeAt + 8)..(sizeAt + 18)];
        ArrayTail = empty[(sizeAt + 22)..^1];

        byte[] one = Written(new List<SaveData>(1) { new("k", "v") });
        int entryAt = sizeAt + 22 + tailLength + 5;
        byte[] firstValue = StringRecordOf(FirstEntryId + 1, "k");
        int valueAt = entryAt < one.Length ? one.AsSpan(entryAt).IndexOf(firstValue) : -1;
        FirstEntryHead = valueAt < 0 ? [] : one[entryAt..(entryAt + valueAt)];
        Usable = valueAt > 0 && empty[sizeAt + 18] == 0 && empty[^1] == NrbfRecordKind.MessageEnd
                 && TryReadLayout(one, out var read) && read.items is [{ Key: "k", Value: "v" }];
    }

    private static byte[] Written(List<SaveData> items)
    {
        using var stream = new MemoryStream();
        SaveStreamWriter.Write(new DataState { items = items }, stream);
        return stream.ToArray();
    }

    private static int SevenBitLength(string text)
    {
        int bytes = Encoding.UTF8.GetByteCount(text);
        int prefix = 1;
        for (int v = bytes >> 7; v != 0; v >>= 7) prefix++;
        return prefix + bytes;
    }

    private static byte[] StringRecordOf(int id, string text)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false));
        writer.Write(NrbfRecordKind.BinaryObjectString);
        writer.Write(id);
        writer.Write(text);
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>The store in <paramref name="bytes"/>, or false when they are not in the writer's own layout.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out DataState state) => TryReadLayout(bytes, out state) && Usable;

    private static bool TryReadLayout(ReadOnlySpan<byte> bytes, out DataState state)
    {
        state = null!;
        if (FirstEntryHead is null || FirstEntryHead.Length == 0) return false;
        var reader = new SpanReader(bytes);
        if (!reader.Skip(Prologue)) return false;
        if (!reader.Int32(out int count) || !reader.Int32(out _)) return false;
        if (!reader.Skip(ArrayHead) || !reader.Int32(out int capacity) || !reader.Skip(ArrayTail)) return false;
        if (capacity < 0 || capacity > SaveFileLayout.MaximumEntries || count < 0 || count > capacity) return false;
        // Every entry takes at least a reference in the array and a record of a dozen bytes after it.
        if (count > reader.Remaining / 16) return false;

        // The filled slots refer to the entries in order, then nulls fill the rest of the capacity.
        for (int i = 0; i < count; i++)
        {
            if (!reader.Byte(NrbfRecordKind.MemberReference) || !reader.Int32(out int id) || id != FirstEntryId + i) return false;
        }
        for (int slot = count; slot < capacity;)
        {
            if (!reader.Byte(out byte record)) return false;
            int nulls;
            if (record == NrbfRecordKind.ObjectNull) nulls = 1;
            else if (record == NrbfRecordKind.ObjectNullMultiple256 && reader.Byte(out byte few)) nulls = few;
            else if (record == NrbfRecordKind.ObjectNullMultiple && reader.Int32(out int many)) nulls = many;
            else return false;
            if (nulls < 1 || nulls > capacity - slot) return false;
            slot += nulls;
        }

        var items = new List<SaveData>(capacity);
        // Strings are numbered from one counter in the order they first appear, after the entries.
        int firstStringId = FirstEntryId + count;
        string[] strings = ArrayPool<string>.Shared.Rent(Math.Max(1, 2 * count));
        int stringCount = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (i == 0 ? !reader.Skip(FirstEntryHead)
                        : !reader.Byte(NrbfRecordKind.ClassWithId) || !reader.Int32(out int id) || id != FirstEntryId + i
                          || !reader.Int32(out int metadata) || metadata != FirstEntryId)
                    return false;
                if (!ReadString(ref reader, strings, ref stringCount, firstStringId, out string? key)) return false;
                if (!ReadString(ref reader, strings, ref stringCount, firstStringId, out string? value)) return false;
                items.Add(new SaveData(key, value));
            }
        }
        finally
        {
            ArrayPool<string>.Shared.Return(strings, clearArray: true);
        }
        if (!reader.Byte(NrbfRecordKind.MessageEnd) || reader.Remaining != 0) return false;
        state = new DataState { items = items };
        return true;
    }

    private static bool ReadString(ref SpanReader reader, string[] strings, ref int count, int firstId, out string text)
    {
        text = null!;
        if (!reader.Byte(out byte record) || !reader.Int32(out int id)) return false;
        if (record == NrbfRecordKind.MemberReference)
        {
            if (id < firstId || id - firstId >= count) return false;
            text = strings[id - firstId];
            return true;
        }
        if (record != NrbfRecordKind.BinaryObjectString || id != firstId + count || count == strings.Length) return false;
        if (!reader.SevenBitLength(out int length) || !reader.Take(length, out var utf8)) return false;
        try
        {
            text = StrictUtf8.GetString(utf8);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        strings[count++] = text;
        return true;
    }

    /// <summary>Little-endian reads that report a cut instead of throwing.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly int Remaining => _bytes.Length - _at;

        public bool Skip(ReadOnlySpan<byte> expected)
        {
            if (!_bytes[_at..].StartsWith(expected)) return false;
            _at += expected.Length;
            return true;
        }

        public bool Byte(byte expected) => Byte(out byte value) && value == expected;

        public bool Byte(out byte value)
        {
            value = 0;
            if (Remaining < 1) return false;
            value = _bytes[_at++];
            return true;
        }

        public bool Int32(out int value)
        {
            value = 0;
            if (Remaining < 4) return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(_bytes.Slice(_at, 4));
            _at += 4;
            return true;
        }

        // The string length prefix: 7 bits a byte, low first, at most five bytes; never more than the bytes left.
        public bool SevenBitLength(out int length)
        {
            length = 0;
            int shift = 0;
            for (int i = 0; i < 5; i++)
            {
                if (!Byte(out byte b)) return false;
                if (i == 4 && b > 0x07) return false;
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) return length >= 0 && length <= Remaining;
                shift += 7;
            }
            return false;
        }

        public bool Take(int length, out ReadOnlySpan<byte> taken)
        {
            taken = default;
            if (length < 0 || length > Remaining) return false;
            taken = _bytes.Slice(_at, length);
            _at += length;
            return true;
        }
    }
}
