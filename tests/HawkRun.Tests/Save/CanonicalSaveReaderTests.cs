/*
 * Holds the layout reader, CanonicalSaveReader.TryRead, to the results of the general decoder. A
 * file it accepts must give the same entries and capacity as SaveStreamReader.ReadWithDecoder and
 * be written back byte for byte. A file it declines must give false, and SerializatorBinary.Read
 * then either reads that file or throws SaveFileFormatException. A change to the layout reader has
 * to keep both halves.
 */
using System.Text;
using HawkRun.Save;

namespace HawkRun.Tests.Save;

public class CanonicalSaveReaderTests
{
    // Stores whose files the layout reader takes: null runs of each record kind, shared strings, text outside ASCII.
    private static readonly Dictionary<string, Func<DataState>> Readable = new()
    {
        ["empty list"] = () => new DataState(),
        ["full list"] = () => SaveFileBytes.State(2, ("a", "x"), ("b", "y")),
        ["one trailing null"] = () => SaveFileBytes.State(4, ("a", "x"), ("b", "y"), ("c", "z")),
        ["short null run"] = () => SaveFileBytes.State(200, ("earnedScore", "kmn")),
        ["long null run"] = () => SaveFileBytes.State(600, ("a", "x"), ("b", "y")),
        ["string used twice"] = () =>
        {
            // One string object fills three places, so the formatter stores its text once and
            // refers back to it afterwards.
            string shared = "same";
            return SaveFileBytes.State(4, ("a", shared), (shared, "b"), ("c", shared));
        },
        ["text outside ASCII"] = () => SaveFileBytes.State(4, ("héhé", SaveSystem.Crypt("grüße 🦅", 0x5B)), ("ключ", "\u0001\u007f\u00ff")),
        ["empty strings"] = () => SaveFileBytes.State(2, ("", ""), ("k", "")),
    };

    /// <summary>
    /// xUnit gets the names alone; the test looks up the builder and calls it once per writer, so
    /// the two files come from separate stores.
    /// </summary>
    public static TheoryData<string> ReadableNames => new(Readable.Keys);

    [Theory]
    [MemberData(nameof(ReadableNames))]
    public void FilesOfOurWriterAndOfTheStandardFormatter_ReadAsTheDecoderReadsThem(string name)
    {
        foreach (byte[] file in new[] { SaveFileBytes.Write(Readable[name]()), StandardFormatter.Serialize(Readable[name]()) })
        {
            Assert.True(CanonicalSaveReader.TryRead(file, out var fast));
            var decoded = SaveStreamReader.ReadWithDecoder(file);

            Assert.Equal(decoded.items.Select(e => (e.Key, e.Value)), fast.items.Select(e => (e.Key, e.Value)));
            // Capacity reflects the stored array's length, nulls included: two entries in a store
            // of 600 leave 598 nulls that must not be lost in reading.
            Assert.Equal(decoded.items.Capacity, fast.items.Capacity);
            // Both files are compared with our writer's output, so this also requires the two
            // writers to agree to the byte.
            Assert.Equal(Convert.ToHexString(file), Convert.ToHexString(SaveFileBytes.Write(fast)));
        }
    }

    [Fact]
    public void EveryCutOfAFile_IsDeclined_AndStillRefusedAsUnreadable()
    {
        // The literal kmn is one interned object used twice, so some cuts fall around a back
        // reference.
        byte[] file = SaveFileBytes.Write(SaveFileBytes.State(8, ("earnedScore", "kmn"), ("soundSettingOff", "j"), ("k", "kmn")));
        // Runs from the empty file to one byte short of the whole.
        for (int length = 0; length < file.Length; length++)
        {
            byte[] cut = file[..length];

            Assert.False(CanonicalSaveReader.TryRead(cut, out _), $"a cut to {length} bytes was read");
            Assert.Throws<SaveFileFormatException>(() => SerializatorBinary.Read(cut));
        }
    }

    // Files the layout reader leaves to the decoder, which reads them (another build, a shared entry) or refuses them.
    [Fact]
    public void FilesOutsideTheLayout_AreLeftToTheDecoder()
    {
        byte[] small = SaveFileBytes.Small();
        // Both version texts have the same length, so the length prefixes around them stay right.
        byte[] otherBuild = Replace(small, "Version=1.0.0.0", "Version=2.0.0.0");
        var shared = new SaveData("a", "x");
        // The same object fills two slots, so the second is stored as a reference to the first.
        byte[] sharedEntry = SaveFileBytes.Write(new DataState { items = new List<SaveData> { shared, shared } });
        byte[] trailing = [.. small, 0];
        // The first value record of the first entry becomes a null: the decoder refuses an entry without a key.
        int key = SaveFileBytes.IndexOf(small, Encoding.UTF8.GetBytes("earnedScore")) - 1 - 4 - 1;
        // The offset steps back from the text over one length byte, a four-byte object id and the
        // record type byte. The 11 characters of the key fit a one-byte length.
        byte[] nullKey = SaveFileBytes.With(small, key, 10);

        Assert.False(CanonicalSaveReader.TryRead(otherBuild, out _));
        Assert.Equal(["earnedScore", "soundSettingOff"], SerializatorBinary.Read(otherBuild).items.Select(e => e.Key));
        Assert.False(CanonicalSaveReader.TryRead(sharedEntry, out _));
        Assert.Equal(["a", "a"], SerializatorBinary.Read(sharedEntry).items.Select(e => e.Key));
        foreach (byte[] bad in new[] { trailing, nullKey })
        {
            Assert.False(CanonicalSaveReader.TryRead(bad, out _));
            Assert.Throws<SaveFileFormatException>(() => SerializatorBinary.Read(bad));
        }
    }

    /// <summary>
    /// Overwrites the text where it stands, so both texts need the same UTF-8 length; otherwise the
    /// stored length prefix would no longer match.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        int at = SaveFileBytes.IndexOf(bytes, Encoding.UTF8.GetBytes(from));
        return SaveFileBytes.With(bytes, at, Encoding.UTF8.GetBytes(to));
    }
}
