/*
 * Checks what survives from one launch to the next by running two fixtures in turn over the same
 * data folder. The first sets a score and mutes the sound, then ends by quit or by pause; the
 * second must show both values in its saved state and on its screen. A further test pins the
 * defaults of an empty folder.
 */
using Platform;
using Platform.Audio;

namespace HawkRun.Tests.Hawk;

public sealed class RelaunchTests
{
    [Theory]
    [InlineData(true)]  // the window is closed
    [InlineData(false)] // the application goes to the background and is killed there
    public void BestScoreAndSoundSetting_ComeBack_WhenTheProgramStartsAgain(bool quit)
    {
        string dataDirectory = RunFixture.NewDataDirectory();
        try
        {
            // The inner block disposes the first launch before the second opens the same folder.
            using (var first = new RunFixture(dataDirectory))
            {
                first.Menu.StartGame();
                first.Score = 6;
                first.Input.PressKey(Key.M);
                first.Step(2);
                first.Input.ReleaseKey(Key.M);
                first.Step();
                Assert.True(first.Pieces.Saves.soundSettingOff);
                // No crash ends this run, so the quit or pause event has to get the score of 6
                // saved.
                if (quit) first.Engine.RaiseQuit();
                else first.Engine.RaisePause(true);
            }

            using var second = new RunFixture(dataDirectory);
            second.Step(2);

            Assert.Equal(6, second.Pieces.Saves.earnedScore);
            Assert.Equal("6", second.Pieces.BestScore.bestScore.Text);
            // The best score comes back, but the new launch's own run score starts at zero.
            Assert.Equal(0, second.Score);
            Assert.True(second.Pieces.Saves.soundSettingOff);
            Assert.Equal(0, second.Engine.GetSystem<AudioWorld>().ListenerVolume);
            Assert.Equal(0, second.Menu.audioSlider.Value);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Fact]
    public void FirstLaunch_ShowsABestScoreOfZero_WithSoundOn()
    {
        using var run = new RunFixture();
        run.Step();

        Assert.Equal("0", run.Pieces.BestScore.bestScore.Text);
        Assert.False(run.Pieces.Saves.soundSettingOff);
        Assert.Equal(1, run.Engine.GetSystem<AudioWorld>().ListenerVolume);
    }
}
