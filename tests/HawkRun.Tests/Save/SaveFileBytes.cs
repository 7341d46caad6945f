/*
 * Builds save files in memory and patches chosen bytes in them. State makes the object graph,
 * Write turns it into bytes, IndexOf finds the pattern to aim at, and With or WithInt32 returns a
 * copy with that spot overwritten.
 */
using HawkRun.Save;

namespace HawkRun.Tests.Save;

/// <summary>Builds save files, good and deliberately bad, for the format and damage tests.</summary>
internal static class SaveFileBytes
{
    public static byte[] Write(DataState state)
    {
        using var stream = new MemoryStream();
        SerializatorBinary.Write(state, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Capacity beyond the number of entries ends up in the file as trailing nulls: 4 with three
    /// entries leaves one.
    /// </summary>
    public static DataState State(int capacity, params (string Key, string Value)[] entries)
    {
        var state = new DataState { items = new List<SaveData>(capacity) };
        foreach (var (key, value) in entries) state.AddItem(new SaveData(key, value));
        return state;
    }

    /// <summary>A small good file: two entries in a list of capacity 4.</summary>
    public static byte[] Small() => Write(State(4, ("earnedScore", "kmn"), ("soundSettingOff", "j")));

    public static int IndexOf(byte[] haystack, params byte[] needle)
    {
        int index = haystack.AsSpan().IndexOf(needle);
        if (index < 0) throw new InvalidOperationException($"pattern {Convert.ToHexString(needle)} not in the file");
        return index;
    }

    public static byte[] With(byte[] bytes, int offset, params byte[] replacement)
    {
        // Patching a clone keeps the caller's bytes intact; the length stays the same, so a
        // replacement reaching past the end throws.
        var copy = (byte[])bytes.Clone();
        replacement.CopyTo(copy, offset);
        return copy;
    }

    public static byte[] WithInt32(byte[] bytes, int offset, int value) => With(bytes, offset, BitConverter.GetBytes(value));

    public static (string Key, string Value)[] Entries(DataState state) =>
        state.items.Select(item => (item.Key, item.Value)).ToArray();
}
