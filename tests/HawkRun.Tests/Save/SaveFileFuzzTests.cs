using Bench.Save;
using HawkRun.Save;

namespace HawkRun.Tests.Save;

public class SaveFileFuzzTests : SaveStoreFixture
{
    [Theory]
    [InlineData(1)]
    [InlineData(20261223)]
    public void MutatedFiles_AreEitherReadBackWhole_OrRefusedAsUnreadable(int seed)
    {
        var run = new SaveFuzzRun();

        run.Run(seed, inputs: 4000);

        Assert.Empty(run.Failures.Select(f => $"{f.Error.GetType().Name}: {f.Error.Message} on {Convert.ToHexString(f.Input)}"));
        Assert.True(run.Accepted > 0, "the mutator never left a file readable, so acceptance was not tried");
        Assert.True(run.RefusalCauses.ContainsKey("shape check"), "no mutation got past the decoder to the shape check");
    }

    [Fact]
    public void MutatedFiles_NeverThrowOutOfInitialize()
    {
        var mutator = new SaveFileMutator(7, SaveFileCorpus.Build());
        for (int i = 0; i < 300; i++)
        {
            foreach (var stale in Directory.GetFiles(Folder)) File.Delete(stale);
            File.WriteAllBytes(ProfilePath, mutator.Next());
            ForgetStore();

            Initialize();

            // Either the file was read and stays, or it was set aside; the store works in both cases.
            Assert.True(SaveSystem.loaded);
            Assert.Equal(File.Exists(ProfilePath), !File.Exists(ProfilePath + SetAsideSuffix));
            SaveSystem.SetInt("probe", i);
            Assert.Equal(i, SaveSystem.GetInt("probe"));
        }
    }

    [Theory]
    [InlineData(0)]   // the list's size recorded as a float
    [InlineData(1)]   // its version recorded as a float
    public void AMemberOfTheWrongKind_IsRefusedAsAFormatError(int member)
    {
        byte[] bytes = SaveFileBytes.Small();
        // The list's two primitive member types (Int32, Int32), then the reference to its array.
        int types = SaveFileBytes.IndexOf(bytes, 8, 8, 9, 4, 0, 0, 0);
        var run = new SaveFuzzRun();

        run.Feed(SaveFileBytes.With(bytes, types + member, 11));

        Assert.Empty(run.Failures.Select(f => $"{f.Error.GetType().Name}: {f.Error.Message}"));
        Assert.Equal(1, run.Refused);
    }
}
