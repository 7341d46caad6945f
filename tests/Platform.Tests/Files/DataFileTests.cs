/*
 * Tests capped reading, atomic writing, clean-up of temporaries and setting files aside, using
 * real files, folders and symbolic links. xUnit builds a new instance for each test case, so each
 * works in its own temporary folder, which Dispose removes. A test lays out entries, makes the
 * call, and then checks contents and often the whole listing, so that a leftover or a missing
 * entry shows. Links get special care throughout: reading refuses them, and writing or cleaning
 * acts on the link and leaves its target alone.
 */
using Platform.Files;

namespace Platform.Tests.Files;

/// <summary>Reading, writing and setting aside the files an application keeps in its data folder.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// Fixed, because FileSetAside.Move puts this time into the new name as 20260501T083000Z, which
    /// the tests spell out.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 5, 1, 8, 30, 0, TimeSpan.Zero);
    private readonly string _folder = Directory.CreateTempSubdirectory("platform-files-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Join(_folder, name);

    /// <summary>
    /// Lists folders and dangling links as well as files. The ordinal sort makes the order
    /// independent of the file system and puts capitals before small letters.
    /// </summary>
    private string[] Entries() => Directory.GetFileSystemEntries(_folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The cap is inclusive: 10 bytes pass a cap of 10 and 11 do not. An empty file under a cap of
    /// 0 gives an empty array, not the null that stands for a missing file.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(200_000, 131_072, false)]
    [InlineData(131_072, 131_072, true)]
    public void ReadAll_TakesFilesUpToTheCap_AndRefusesLargerOnes(int size, int cap, bool read)
    {
        var bytes = new byte[size];
        // Seeding with the size gives the same bytes on each run, and varied content would reveal
        // a block that was lost or read into the wrong place.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(PathOf("f"), bytes);

        if (read) Assert.Equal(bytes, RegularFile.ReadAll(PathOf("f"), cap));
        else Assert.Contains($"more than {cap} bytes", Assert.Throws<RefusedFileException>(() => RegularFile.ReadAll(PathOf("f"), cap)).Message);
    }

    [Fact]
    public void ReadAll_GivesNullForNothing_AndRefusesFoldersAndLinks()
    {
        // A missing file and a missing parent folder are both ordinary absence, reported as null
        // without an exception.
        Assert.Null(RegularFile.ReadAll(PathOf("missing"), 100));
        Assert.Null(RegularFile.ReadAll(Path.Join(_folder, "no-folder", "missing"), 100));

        Directory.CreateDirectory(PathOf("folder"));
        Assert.Contains("folder", Assert.Throws<RefusedFileException>(() => RegularFile.ReadAll(PathOf("folder"), 100)).Message);

        File.WriteAllText(PathOf("target"), "x");
        File.CreateSymbolicLink(PathOf("link"), PathOf("target"));
        File.CreateSymbolicLink(PathOf("dangling"), PathOf("nowhere"));
        Assert.Throws<RefusedFileException>(() => RegularFile.ReadAll(PathOf("link"), 100));
        // A link to nowhere is refused like any other link and not reported as null, so callers
        // can't mistake the name for a free one.
        Assert.Throws<RefusedFileException>(() => RegularFile.ReadAll(PathOf("dangling"), 100));
    }

    [Fact]
    public void Replace_PutsANewFileInPlaceOfALink_AndLeavesWhatTheLinkPointedAt()
    {
        File.WriteAllText(PathOf("victim"), "precious");
        File.CreateSymbolicLink(PathOf("data"), PathOf("victim"));

        AtomicFile.Replace(PathOf("data"), stream => stream.Write("new"u8));

        Assert.Equal("precious", File.ReadAllText(PathOf("victim")));
        // A null LinkTarget means the name now holds an ordinary file. Writing through the link
        // would have kept it a link and overwritten "precious".
        Assert.Null(new FileInfo(PathOf("data")).LinkTarget);
        Assert.Equal("new", File.ReadAllText(PathOf("data")));
        Assert.Equal(["data", "victim"], Entries());
    }

    [Fact]
    public void AWriteThatThrows_LeavesTheOldFileAndNoTemporary()
    {
        File.WriteAllText(PathOf("data"), "old");

        // The callback fails after writing part of its data. Its exception must reach the caller,
        // the old content must stay, and the half-written temporary must be gone.
        Assert.Throws<IOException>(() => AtomicFile.Replace(PathOf("data"), stream =>
        {
            stream.Write("half"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(PathOf("data")));
        Assert.Equal(["data"], Entries());
    }

    [Fact]
    public void CreateNew_WritesOnlyWhereNothingIs_NotEvenADanglingLink()
    {
        Assert.True(AtomicFile.CreateNew(PathOf("fresh"), stream => stream.Write("1"u8)));
        Assert.False(AtomicFile.CreateNew(PathOf("fresh"), stream => stream.Write("2"u8)));
        File.CreateSymbolicLink(PathOf("dangling"), PathOf("nowhere"));
        // File.Exists is false for a dangling link, so a check by that alone would take the name
        // as free and create the link's target.
        Assert.False(AtomicFile.CreateNew(PathOf("dangling"), stream => stream.Write("3"u8)));

        Assert.Equal("1", File.ReadAllText(PathOf("fresh")));
        Assert.False(File.Exists(PathOf("nowhere")));
        Assert.Equal(["dangling", "fresh"], Entries());
    }

    [Fact]
    public void RemoveStaleTemporaries_TakesOnlyTheNamesItMakes_AndALinkItselfNotItsTarget()
    {
        File.WriteAllText(PathOf("victim"), "precious");
        // Two name shapes are removed here: "data.tmp", and "data." plus twelve small letters or
        // digits plus ".tmp". The entries that must stay each break one condition: too short a
        // middle part, capitals, another base name, or being a folder.
        File.WriteAllText(PathOf("data.tmp"), "");
        File.WriteAllText(PathOf("data.abcdefghij12.tmp"), "");
        File.CreateSymbolicLink(PathOf("data.zzzzzzzzzzzz.tmp"), PathOf("victim"));
        File.WriteAllText(PathOf("data.notes.tmp"), "");
        File.WriteAllText(PathOf("data.ABCDEFGHIJ12.tmp"), "");
        File.WriteAllText(PathOf("other.abcdefghij12.tmp"), "");
        Directory.CreateDirectory(PathOf("data.qqqqqqqqqqqq.tmp"));

        var removed = AtomicFile.RemoveStaleTemporaries(PathOf("data"));

        // The result holds bare names, without the folder.
        Assert.Equal(["data.abcdefghij12.tmp", "data.tmp", "data.zzzzzzzzzzzz.tmp"], removed.Order(StringComparer.Ordinal));
        Assert.Equal("precious", File.ReadAllText(PathOf("victim")));
        Assert.Equal(["data.ABCDEFGHIJ12.tmp", "data.notes.tmp", "data.qqqqqqqqqqqq.tmp", "other.abcdefghij12.tmp", "victim"], Entries());
    }

    [Fact]
    public void SetAside_CountsUpPastTakenNames_AndNeverReplacesAnything()
    {
        // The plain stamped name is taken by a file and "-2" by a dangling link, which counts as
        // taken as well, so the move has to settle on "-3".
        File.WriteAllText(PathOf("data.unreadable-20260501T083000Z"), "first");
        File.CreateSymbolicLink(PathOf("data.unreadable-20260501T083000Z-2"), PathOf("nowhere"));
        File.WriteAllText(PathOf("data"), "second");

        string aside = FileSetAside.Move(PathOf("data"), "unreadable", Now);

        Assert.Equal(PathOf("data.unreadable-20260501T083000Z-3"), aside);
        Assert.Equal("second", File.ReadAllText(aside));
        Assert.Equal("first", File.ReadAllText(PathOf("data.unreadable-20260501T083000Z")));
        Assert.False(File.Exists(PathOf("data")));
    }

    [Fact]
    public void SetAside_MovesAFolderWithWhatItHolds()
    {
        Directory.CreateDirectory(PathOf("data"));
        File.WriteAllText(Path.Join(PathOf("data"), "inside"), "kept");

        string aside = FileSetAside.Move(PathOf("data"), "unreadable", Now);

        Assert.Equal("kept", File.ReadAllText(Path.Join(aside, "inside")));
        // Path.Exists is true for files and folders alike, so this shows that nothing at all is
        // left under the old name.
        Assert.False(Path.Exists(PathOf("data")));
    }
}
