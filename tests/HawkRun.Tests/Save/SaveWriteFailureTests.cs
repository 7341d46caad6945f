/*
 * Makes SaveSystem's write to disk fail, or starts it beside leftovers of a crash, and checks what
 * survives on disk and in memory. The tests set values, call SaveToDisk, then compare the folder's
 * entries, the fixture's Errors and Infos lines and the values still held. A failed save shows up
 * as an error line and not as an exception, so a test simply carries on after it.
 */
using HawkRun.Save;

namespace HawkRun.Tests.Save;

public class SaveWriteFailureTests : SaveStoreFixture
{
    [Fact]
    public void AWriteThatFailsBeforeTheRename_KeepsThePreviousFileAndTheMemoryCopy()
    {
        bool failNext = false;
        string? temporary = null;
        // The callback runs with the temporary file written but not yet renamed, so throwing here
        // stops a save exactly between the two steps. It also runs in the first save, which must
        // succeed to give the bytes compared later.
        SaveSystem.Initialize("Profile.bin", Settings(temporaryFileWritten: path =>
        {
            temporary = path;
            if (failNext) throw new IOException("disk pulled out");
        }));
        SaveSystem.SetFloat("earnedScore", 10);
        SaveSystem.SaveToDisk();
        byte[] previous = File.ReadAllBytes(ProfilePath);

        SaveSystem.SetFloat("earnedScore", 25);
        SaveSystem.SetBool("soundSettingOff", true);
        failNext = true;
        SaveSystem.SaveToDisk();

        Assert.Equal(previous, File.ReadAllBytes(ProfilePath));
        Assert.Equal(["Profile.bin"], FolderEntries());
        // Twelve characters from a-z and 0-9 stand between the save name and .tmp; the start-up
        // cleanup test below relies on the same pattern.
        Assert.Matches(@"^Profile\.bin\.[a-z0-9]{12}\.tmp$", Path.GetFileName(temporary));
        Assert.Equal(Folder, Path.GetDirectoryName(temporary));
        Assert.Equal(25f, SaveSystem.GetFloat("earnedScore"));
        Assert.True(SaveSystem.GetBool("soundSettingOff"));
        var error = Assert.Single(Errors);
        Assert.Contains("disk pulled out", error);
        Assert.StartsWith("[SaveGame] --> Could not save game data to " + ProfilePath, error);

        // The value 25 is not set again: the retry must write what memory kept through the
        // failure.
        failNext = false;
        SaveSystem.SaveToDisk();
        Restart();
        Assert.Equal(25f, SaveSystem.GetFloat("earnedScore"));
    }

    [Fact]
    public void AWriteOverAFolderMadeSinceTheLoad_FailsWithAnErrorLine_AndLeavesNoTemporaryFile()
    {
        Initialize();
        // A folder now holds the save file's name, so the finished temporary file cannot take it.
        // It is made after Initialize so that loading does not meet it.
        Directory.CreateDirectory(ProfilePath);
        SaveSystem.SetInt("a", 1);

        SaveSystem.SaveToDisk();

        Assert.Equal(["Profile.bin"], FolderEntries());
        Assert.True(Directory.Exists(ProfilePath));
        Assert.Single(Errors);
        Assert.Equal(1, SaveSystem.GetInt("a"));
    }

    [Theory]
    [InlineData("Profile.bin.tmp")]            // the fixed name of older builds
    [InlineData("Profile.bin.k3j9x0a1b2c4.tmp")]
    public void AStaleTemporaryFileFromACrash_IsRemovedAtStart_AndNeverRead(string stale)
    {
        File.WriteAllBytes(Path.Join(Folder, stale), [0xDE, 0xAD]);
        File.WriteAllBytes(Path.Join(Folder, "Profile.bin.notes.tmp"), [1]);   // not a name the store makes

        Initialize();

        // The part "notes" has five characters, not twelve, so the cleanup must leave that file
        // alone.
        Assert.Equal(["Profile.bin.notes.tmp"], FolderEntries());
        Assert.Contains(Infos, line => line.Contains(stale, StringComparison.Ordinal));
        SaveSystem.SetInt("a", 3);
        SaveSystem.SaveToDisk();
        Restart();
        Assert.Equal(3, SaveSystem.GetInt("a"));
        Assert.Empty(Errors);
    }
}
