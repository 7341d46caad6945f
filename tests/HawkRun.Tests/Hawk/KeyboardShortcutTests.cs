/*
 * Sends key presses through the input layer and checks the game state they change: attack, pause
 * and sound. Tap turns a key into a full press and release over two frames, so the tests can
 * repeat a key and have it count again. Space and Escape are tried both before and during a run,
 * because they must do nothing on the start menu.
 */
using Platform;

namespace HawkRun.Tests.Hawk;

public sealed class KeyboardShortcutTests
{
    /// <summary>
    /// The step between press and release lets a frame see the key down; the step after it lets a
    /// frame see it up.
    /// </summary>
    private static void Tap(RunFixture run, Key key)
    {
        run.Input.PressKey(key);
        run.Step();
        run.Input.ReleaseKey(key);
        run.Step();
    }

    [Fact]
    public void Space_PressesTheAttackControl_OnlyDuringARun()
    {
        using var run = new RunFixture();
        Tap(run, Key.Space);
        Assert.False(run.Flight.eagleActionAttack);

        // The in-run controls show from the end of the frame in which the run starts.
        run.Menu.StartGame();
        run.Step();
        Tap(run, Key.Space);
        Assert.True(run.Flight.eagleActionAttack);
        Assert.Equal(1, run.LogCount("eagle fly!"));
    }

    [Fact]
    public void Escape_PausesAndResumes_ButNotFromTheStartMenu()
    {
        using var run = new RunFixture();
        Tap(run, Key.Escape);
        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.False(run.Menu.pauseMenu.ActiveSelf);

        run.Menu.StartGame();
        run.Step();
        Tap(run, Key.Escape);
        Assert.Equal(0, run.Engine.Time.TimeScale);
        Assert.True(run.Menu.pauseMenu.ActiveSelf);

        // The second tap must undo the first: time scale goes 1, 0, 1 and the run is still on.
        Tap(run, Key.Escape);
        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.True(run.Flight.GameStart);
    }

    [Fact]
    public void KeyM_TogglesTheSoundSetting_AndTheVolume()
    {
        using var run = new RunFixture();
        var audio = run.Engine.GetSystem<Platform.Audio.AudioWorld>();

        Tap(run, Key.M);
        // The flag is true when sound is off, so it moves opposite to the volume.
        Assert.True(run.Pieces.Saves.soundSettingOff);
        Assert.Equal(0, audio.ListenerVolume);

        Tap(run, Key.M);
        Assert.False(run.Pieces.Saves.soundSettingOff);
        Assert.Equal(1, audio.ListenerVolume);
    }
}
