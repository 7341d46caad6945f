/*
 * Builds the starting files for SaveFileMutator by passing hand-made DataState objects through the
 * game's own serializer, so each begins as real writer output. The states vary in entry count,
 * spare list capacity, non-ASCII text and shared strings.
 */
using HawkRun.Save;

namespace Bench.Save;

/// <summary>Good save files to mutate: the shapes the store writes, from one entry to a list with long null runs.</summary>
public static class SaveFileCorpus
{
    public static List<byte[]> Build()
    {
        var files = new List<byte[]>
        {
            Write(State(4, ("earnedScore", "kmn"), ("soundSettingOff", "j"))),
            Write(State(1, ("a", "b"))),
            Write(State(300, ("vector", "1|2|3"), ("colour", "1|1|1|1"), ("name", "grüße 🦅"))),
            Write(new DataState()),
        };
        // One string instance is both a value and a key, so the writer meets the same object
        // twice.
        string shared = "shared";
        files.Add(Write(State(8, ("x", shared), (shared, "y"))));
        var many = new DataState();
        for (int i = 0; i < 40; i++) many.AddItem(new SaveData("key" + i, "value" + i));
        files.Add(Write(many));
        return files;
    }

    public static byte[] Write(DataState state)
    {
        using var stream = new MemoryStream();
        SerializatorBinary.Write(state, stream);
        return stream.ToArray();
    }

    private static DataState State(int capacity, params (string Key, string Value)[] entries)
    {
        // Capacity beyond the entries leaves unused slots in the list: 300 with three entries
        // leaves 297.
        var state = new DataState { items = new List<SaveData>(capacity) };
        foreach (var (key, value) in entries) state.AddItem(new SaveData(key, value));
        return state;
    }
}
