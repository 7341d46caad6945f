/*
 * Nests one store scope in another and checks that the static SaveSystem follows whichever store
 * is current. What is set inside stays with the inner store, and the outer one returns unchanged.
 */
using HawkRun.Save;

namespace HawkRun.Tests.Save;

public class SaveStoreScopeTests : SaveStoreFixture
{
    [Fact]
    public void InsideAnInnerScope_SaveSystemWorksOnThatStore_AndLeavingItGivesBackTheOuterOneWithItsValues()
    {
        Initialize();
        SaveSystem.SetInt("outer", 1);
        var inner = new SaveStore();

        using (SaveStore.Use(inner))
        {
            Assert.False(SaveSystem.loaded);
            Assert.False(SaveSystem.HasKey("outer"));
            SaveSystem.Initialize("Inner.bin", Settings());
            SaveSystem.SetInt("inner", 2);
            Assert.Same(inner, SaveStore.Current);
        }

        Assert.Equal("Profile.bin", SaveSystem.file);
        Assert.Equal(1, SaveSystem.GetInt("outer"));
        Assert.False(SaveSystem.HasKey("inner"));
        // Asked directly, because SaveSystem no longer reaches this store once its scope has
        // ended.
        Assert.Equal("Inner.bin", inner.FileName);
        Assert.True(inner.HasKey("inner"));
    }
}
