/*
 * Feeds damaged save files to the store and checks that loading moves them aside unchanged,
 * reports one error and leaves an empty store that still works. The Files table makes the damage
 * by patching or cutting the bytes of a good file, or by serializing some other object graph. The
 * offset helpers find a field by searching for the record bytes in front of it, so they depend on
 * the object ids and record order that the writer produces. A separate test checks the huge-array
 * builder itself, since a badly built file would be refused for the wrong reason.
 */
using HawkRun.Save;

namespace HawkRun.Tests.Save;

public class DamagedSaveFileTests : SaveStoreFixture
{
    /// <summary>
    /// Rows are functions, so a file is built when its case runs. Many rows find an offset in one
    /// Small() result and apply it to another, which works only while Small() gives the same bytes
    /// each time.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Files = new()
    {
        ["empty"] = () => [],
        ["truncated in the header"] = () => SaveFileBytes.Small()[..9],
        ["truncated in the library name"] = () => SaveFileBytes.Small()[..40],
        ["truncated in the entry array"] = () => Cut(SaveFileBytes.Small(), SaveFileBytes.IndexOf(SaveFileBytes.Small(), 7, 4, 0, 0, 0) + 12),
        ["truncated in the last value"] = () => SaveFileBytes.Small()[..^3],
        ["end record missing"] = () => SaveFileBytes.Small()[..^1],
        ["flipped header record type"] = () => SaveFileBytes.With(SaveFileBytes.Small(), 0, 0xFF),
        ["flipped root record type"] = () => Flip(SaveFileBytes.Small(), SaveFileBytes.IndexOf(SaveFileBytes.Small(), 5, 1, 0, 0, 0)),
        ["flipped member count of the list"] = () =>
            Flip(SaveFileBytes.Small(), SaveFileBytes.IndexOf(SaveFileBytes.Small(), 4, 3, 0, 0, 0) + 6 + SaveFileLayout.ListTypeName.Length),
        ["flipped end record"] = () => Flip(SaveFileBytes.Small(), SaveFileBytes.Small().Length - 1),
        ["bytes after the end record"] = () => [.. SaveFileBytes.Small(), 0, 0, 0],
        ["a serialized string"] = () => StandardFormatter.Serialize("Profile"),
        ["a bare list of entries"] = () => StandardFormatter.Serialize(new List<SaveData> { new("a", "b") }),
        ["a lookalike class of another assembly"] = () => StandardFormatter.Serialize(new LookalikeStore()),
        ["a huge array length"] = () => HugeArray(100_000_000),
        ["the largest array length"] = () => HugeArray(int.MaxValue),
        ["a negative array length"] = () => SaveFileBytes.WithInt32(SaveFileBytes.Small(), ArrayLengthOffset(SaveFileBytes.Small()), -1),
        ["a count beyond the array"] = () => SaveFileBytes.WithInt32(SaveFileBytes.Small(), ListSizeOffset(SaveFileBytes.Small()), 5),
        ["a negative count"] = () => SaveFileBytes.WithInt32(SaveFileBytes.Small(), ListSizeOffset(SaveFileBytes.Small()), -2),
        ["a dangling reference"] = () =>
        {
            // The pattern is a reference record: its type byte, then object id 3. Adding 1 skips
            // the type byte, and the id becomes 99, which no object in the small file bears.
            byte[] bytes = SaveFileBytes.Small();
            return SaveFileBytes.WithInt32(bytes, SaveFileBytes.IndexOf(bytes, 9, 3, 0, 0, 0) + 1, 99);
        },
        ["a counted entry that is null"] = () =>
            SaveFileBytes.WithInt32(SaveFileBytes.Small(), ListSizeOffset(SaveFileBytes.Small()), 3),
        ["random bytes after a good header"] = () =>
        {
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            var random = new Random(17);
            var bytes = new byte[400];
            random.NextBytes(bytes);
            return [.. SaveFileBytes.Small()[..17], .. bytes];
        },
    };

    public static TheoryData<string> FileNames => new(Files.Keys);

    [Theory]
    [MemberData(nameof(FileNames))]
    public void AnUnreadableFile_IsSetAside_AndTheStoreStartsEmptyAndWorks(string damage)
    {
        // The damaged bytes are kept to compare with the file that was set aside.
        byte[] bad = Files[damage]();
        File.WriteAllBytes(ProfilePath, bad);

        Initialize();

        Assert.True(SaveSystem.loaded);
        Assert.Empty(SaveSystem.data.items);
        // The set-aside file is the sole entry: loading must not write a new Profile.bin by
        // itself.
        Assert.Equal(["Profile.bin" + SetAsideSuffix], FolderEntries());
        Assert.Equal(bad, File.ReadAllBytes(ProfilePath + SetAsideSuffix));
        var error = Assert.Single(Errors);
        Assert.StartsWith("[SaveGame] --> The save file " + ProfilePath + " cannot be read", error);
        Assert.Contains("set it aside as " + ProfilePath + SetAsideSuffix, error);

        // After the failed load a value has to survive saving and a restart, which shows that the
        // store is usable and not merely empty.
        SaveSystem.SetInt("earnedScore", 12);
        SaveSystem.SaveToDisk();
        Restart();
        Assert.Equal(12, SaveSystem.GetInt("earnedScore"));
    }

    [Fact]
    public void ASecondUnreadableFile_IsSetAsideBesideTheFirst()
    {
        File.WriteAllBytes(ProfilePath, [1, 2, 3]);
        // The first set-aside name is taken beforehand, so the new file must get the suffix -2 and
        // the older one keep its bytes.
        File.WriteAllBytes(ProfilePath + SetAsideSuffix, [4, 5, 6]);

        Initialize();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(ProfilePath + SetAsideSuffix + "-2"));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(ProfilePath + SetAsideSuffix));
    }

    [Fact]
    public void AFolderWithTheSetAsideName_IsLeftAlone()
    {
        File.WriteAllBytes(ProfilePath, [1, 2, 3]);
        // A folder occupies the name just as a file would, though File.Exists returns false for
        // it.
        Directory.CreateDirectory(ProfilePath + SetAsideSuffix);

        Initialize();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(ProfilePath + SetAsideSuffix + "-2"));
        Assert.True(Directory.Exists(ProfilePath + SetAsideSuffix));
    }

    [Fact]
    public void TheHugeArrayFile_IsAGoodFileButForItsLength()
    {
        // Guards the table above: the huge-length file must fail on its length, not on a slip in how it was made.
        var read = SerializatorBinary.Read(HugeArray(300));

        // With 300 the patches write the numbers the file already holds, 300 slots and 299 nulls,
        // so a wrong offset would damage the file and show here.
        Assert.Equal(300, read.items.Capacity);
        Assert.Equal("a", read.items[0].Key);
    }

    /// <summary>A good file whose entry array declares <paramref name="length"/> slots, all but the first null.</summary>
    private static byte[] HugeArray(int length)
    {
        // One entry in 300 slots leaves 299 nulls. That is more than a one-byte count can hold, so
        // the null run has a four-byte count with room for any length.
        byte[] bytes = SaveFileBytes.Write(SaveFileBytes.State(300, ("a", "b")));
        bytes = SaveFileBytes.WithInt32(bytes, ArrayLengthOffset(bytes), length);
        // The pattern is the five-byte reference to object 5 followed by the type byte of the null
        // run; the count starts after those 6 bytes. Both numbers must agree: a length of
        // 100,000,000 goes with 99,999,999 nulls.
        int nullRun = SaveFileBytes.IndexOf(bytes, 9, 5, 0, 0, 0, 0x0E) + 6;
        return SaveFileBytes.WithInt32(bytes, nullRun, length - 1);
    }

    /// <summary>
    /// The array record starts with a type byte, a four-byte id, a one-byte array kind and a
    /// four-byte rank, 10 bytes in all, and the length follows.
    /// </summary>
    private static int ArrayLengthOffset(byte[] bytes) => SaveFileBytes.IndexOf(bytes, 7, 4, 0, 0, 0, 0, 1, 0, 0, 0) + 10;

    // The list's values follow its member types: the reference to the array (5 bytes), then _size.
    private static int ListSizeOffset(byte[] bytes) => SaveFileBytes.IndexOf(bytes, 8, 8, 9, 4, 0, 0, 0) + 7;

    /// <summary>
    /// The entry-array row cuts 12 bytes into that record, which is halfway through the length
    /// field at offset 10.
    /// </summary>
    private static byte[] Cut(byte[] bytes, int length) => bytes[..length];

    /// <summary>
    /// Inverting all eight bits always changes the byte: 5 becomes 0xFA.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int offset) => SaveFileBytes.With(bytes, offset, (byte)(bytes[offset] ^ 0xFF));
}

/// <summary>The store's shape under another class: a file of it is another graph.</summary>
[Serializable]
public class LookalikeStore
{
    /// <summary>
    /// The field has the name and type of the store's own, so the class identity is what must get
    /// the file refused.
    /// </summary>
    public List<SaveData> items = [new("a", "b")];
}
