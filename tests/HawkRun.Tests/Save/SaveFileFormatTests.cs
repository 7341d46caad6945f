/*
 * Compares the game's own save writer and reader with StandardFormatter: equal bytes, its reader
 * on our file, and our reader on its file. These theories run over the names in Graphs, whose
 * values are factories, so each use builds a fresh graph. The other tests cover the limits of the
 * reader and writer: too much capacity, another assembly version, and altered names.
 */
using System.Text;
using HawkRun.Save;

namespace HawkRun.Tests.Save;

public class SaveFileFormatTests
{
    // Graphs chosen for the records they need: each run length of trailing nulls, strings and entries met twice,
    // a change counter that differs from the count, characters outside ASCII.
    private static readonly Dictionary<string, Func<DataState>> Graphs = new()
    {
        ["full list, no nulls"] = () => SaveFileBytes.State(2, ("a", "x"), ("b", "y")),
        ["one trailing null"] = () => SaveFileBytes.State(4, ("a", "x"), ("b", "y"), ("c", "z")),
        ["short null run"] = () => SaveFileBytes.State(200, ("earnedScore", "kmn")),
        ["long null run"] = () => SaveFileBytes.State(600, ("a", "x"), ("b", "y")),
        ["grown list of 1000"] = () =>
        {
            // Appending leaves the capacity to the list. One that starts empty grows by doubling
            // from 4 up to 1024, so 1000 entries are followed by 24 nulls.
            var state = new DataState();
            for (int i = 0; i < 1000; i++) state.AddItem(new SaveData("key" + i, "value" + i));
            return state;
        },
        ["empty list"] = () => new DataState(),
        ["string used twice"] = () =>
        {
            // One string object serves as value, key and value again, so after its first record
            // the file has to refer back to it.
            string shared = "same";
            return SaveFileBytes.State(4, ("a", shared), (shared, "b"), ("c", shared));
        },
        ["entry listed twice"] = () =>
        {
            var state = new DataState();
            // The same object lands at positions 0, 2 and 4, so the file must point to one record
            // three times and not repeat it.
            var entry = new SaveData("a", "x");
            state.AddItem(entry);
            state.AddItem(new SaveData("b", "y"));
            state.AddItem(entry);
            state.AddItem(new SaveData("c", "z"));
            state.AddItem(entry);
            return state;
        },
        ["removals move the change counter"] = () =>
        {
            var state = SaveFileBytes.State(8, ("a", "x"), ("b", "y"), ("c", "z"));
            // Three additions, this removal and the replacement below bring the list's change
            // counter to 5, while only two entries remain.
            state.items.RemoveAt(1);
            state.items[0] = new SaveData("d", "w");
            return state;
        },
        ["text outside ASCII"] = () => SaveFileBytes.State(4,
            ("héhé", SaveSystem.Crypt("grüße 🦅", 0x5B)), ("ключ", "\u0001\u007f\u00ff")),
    };

    public static TheoryData<string> GraphNames => new(Graphs.Keys);

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void OurWriter_WritesTheSameRecordsAsTheStandardFormatter(string graph)
    {
        byte[] ours = SaveFileBytes.Write(Graphs[graph]());
        byte[] reference = StandardFormatter.Serialize(Graphs[graph]());

        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
    }

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void StandardFormatter_ReadsOurFile_AsTheSameStore(string graph)
    {
        var written = Graphs[graph]();

        var read = Assert.IsType<DataState>(StandardFormatter.Deserialize(SaveFileBytes.Write(written)));

        // The capacity is the length of the stored array, nulls included; comparing entries alone
        // would hide a null run of the wrong length.
        Assert.Equal(written.items.Capacity, read.items.Capacity);
        Assert.Equal(written.items.Select(i => (i.Key, i.Value)), read.items.Select(i => (i.Key, i.Value)));
    }

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void OurReader_ReadsTheStandardFormattersFile_AsTheSameStore(string graph)
    {
        var written = Graphs[graph]();

        var read = SerializatorBinary.Read(StandardFormatter.Serialize(written));

        Assert.Equal(written.items.Capacity, read.items.Capacity);
        Assert.Equal(SaveFileBytes.Entries(written), SaveFileBytes.Entries(read));
    }

    [Fact]
    public void AListWithMoreCapacityThanAFileHolds_IsWrittenWithItsEntriesOnly_AndReadsBack()
    {
        // One slot above the limit. The writer drops the unused slots instead of writing them as
        // nulls, which is why the capacity read back is 2.
        var state = SaveFileBytes.State(SaveFileLayout.MaximumEntries + 1, ("a", "x"), ("b", "y"));

        var read = SerializatorBinary.Read(SaveFileBytes.Write(state));

        Assert.Equal(2, read.items.Capacity);
        Assert.Equal(SaveFileBytes.Entries(state), SaveFileBytes.Entries(read));
    }

    [Fact]
    public void OurReader_AcceptsAFileOfAnotherBuildOfTheGame()
    {
        byte[] bytes = SaveFileBytes.Small();
        // Latin-1 maps each byte to one character and back, so the rest of the file survives the
        // replacement. Both version texts are equally long, which keeps the length prefixes valid.
        string written = Encoding.Latin1.GetString(bytes).Replace("Version=1.0.0.0", "Version=7.3.0.1", StringComparison.Ordinal);

        var read = SerializatorBinary.Read(Encoding.Latin1.GetBytes(written));

        Assert.Equal("earnedScore", read.items[0].Key);
    }

    /// <summary>
    /// Each replacement is as long as the name it replaces, so the records still decode and only
    /// the name can be the cause of the refusal.
    /// </summary>
    [Theory]
    [InlineData("HawkRun, Version", "HawkRuX, Version")]          // the same names in another assembly
    [InlineData("HawkRun.Save.DataState", "HawkRun.Save.DataStatf")]
    [InlineData("HawkRun.Save.SaveData\u0002", "HawkRun.Save.SaveDatb\u0002")]
    [InlineData("_value", "_valuf")]
    public void OurReader_RefusesAGraphWithOtherNames(string name, string replacement)
    {
        string written = Encoding.Latin1.GetString(SaveFileBytes.Small());
        // Makes sure the pattern occurs; otherwise the file would stay unchanged and the test
        // would say nothing about names.
        Assert.Contains(name, written, StringComparison.Ordinal);

        byte[] renamed = Encoding.Latin1.GetBytes(written.Replace(name, replacement, StringComparison.Ordinal));

        Assert.Throws<SaveFileFormatException>(() => SerializatorBinary.Read(renamed));
    }
}
