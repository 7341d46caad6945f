using HawkRun.Save;

namespace HawkRun.Tests.Save;

[Collection(SaveStoreCollection.Name)]
public class SaveWriteFailureTests : SaveStoreFixture
{
    [Fact]
    public void AWriteThatFailsBeforeTheRename_KeepsThePreviousFileAndTheMemoryCopy()
    {
        bool failNext = false;
        string? temporary = null;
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
        Assert.Equal(Path.Join(Folder, "Profile.bin.tmp"), temporary);
        Assert.Equal(25f, SaveSystem.GetFloat("earnedScore"));
        Assert.True(SaveSystem.GetBool("soundSettingOff"));
        var error = Assert.Single(Errors);
        Assert.Contains("disk pulled out", error);
        Assert.StartsWith("[SaveGame] --> Could not save game data to " + ProfilePath, error);

        failNext = false;
        SaveSystem.SaveToDisk();
        Restart();
        Assert.Equal(25f, SaveSystem.GetFloat("earnedScore"));
    }

    [Fact]
    public void AWriteOverAFolderOfTheSameName_FailsWithAnErrorLine_AndLeavesNoTemporaryFile()
    {
        Directory.CreateDirectory(ProfilePath);
        Initialize();
        SaveSystem.SetInt("a", 1);

        SaveSystem.SaveToDisk();

        Assert.Equal(["Profile.bin"], FolderEntries());
        Assert.True(Directory.Exists(ProfilePath));
        Assert.Single(Errors);
        Assert.Equal(1, SaveSystem.GetInt("a"));
    }

    [Fact]
    public void AStaleTemporaryFileFromACrash_IsReplaced_AndNeverRead()
    {
        File.WriteAllBytes(ProfilePath + ".tmp", [0xDE, 0xAD]);
        Initialize();
        SaveSystem.SetInt("a", 3);

        SaveSystem.SaveToDisk();
        Restart();

        Assert.Equal(["Profile.bin"], FolderEntries());
        Assert.Equal(3, SaveSystem.GetInt("a"));
        Assert.Empty(Errors);
    }
}
