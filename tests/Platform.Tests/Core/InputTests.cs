/*
 * Checks how scripted pointer and key input turns into per-frame state. Each test makes a
 * ScriptedInput the engine's input source, changes it between steps and reads engine.Input after
 * engine.Step, where the change shows up. The down and up flags last one frame while the held
 * state persists, so the number of steps between two checks matters.
 */
using System.Numerics;

namespace Platform.Tests.Core;

public class InputTests
{
    private static (Engine Engine, ScriptedInput Script) Create()
    {
        var engine = TestEngines.Create();
        var script = new ScriptedInput();
        engine.Input.Source = script;
        return (engine, script);
    }

    [Fact]
    public void Pointer_ReportsDownAndUpOnlyInTheFrameTheyHappen_AndTouchPhasesFollow()
    {
        var (engine, script) = Create();
        var input = engine.Input;
        var phases = new List<string>();
        // Steps once, then packs down/held/up and the first touch's phase into one string, so a
        // single list comparison covers all five frames.
        void Frame()
        {
            engine.Step(1 / 60f);
            phases.Add($"{input.PointerWentDown}/{input.IsPointerHeld}/{input.PointerCameUp}/" +
                       (input.TouchCount == 0 ? "-" : input.GetTouch(0).Phase.ToString()));
        }

        script.PressPointer(new Vector2(10, 20));
        Frame();
        // Nothing changed in the script before this step, so the down flag drops and the touch
        // turns Stationary.
        Frame();
        script.MovePointer(new Vector2(15, 20));
        Frame();
        script.ReleasePointer();
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            "True/True/False/Began",
            "False/True/False/Stationary",
            "False/True/False/Moved",
            "False/False/True/Ended",
            "False/False/False/-",
        }, phases);
    }

    [Fact]
    public void Keys_GoDownAndUpForOneFrameEach()
    {
        var (engine, script) = Create();
        script.PressKey(Key.Space);
        engine.Step(1 / 60f);
        Assert.True(engine.Input.GetKeyDown(Key.Space));
        Assert.True(engine.Input.AnyKeyDown);
        engine.Step(1 / 60f);
        Assert.False(engine.Input.GetKeyDown(Key.Space));
        Assert.True(engine.Input.GetKey(Key.Space));
        script.ReleaseKey(Key.Space);
        engine.Step(1 / 60f);
        Assert.True(engine.Input.GetKeyUp(Key.Space));
        Assert.False(engine.Input.GetKey(Key.Space));
    }

    [Fact]
    public void PointerCapturedByUi_ReadsAsNoPress_UntilReleased()
    {
        var (engine, script) = Create();
        script.PressPointer(new Vector2(5, 5));
        engine.Step(1 / 60f);
        // Capturing works without a further step: the press just reported reads as absent in the
        // same frame.
        engine.Input.CapturePointerForUi();

        Assert.False(engine.Input.PointerWentDown);
        Assert.Equal(0, engine.Input.TouchCount);
        engine.Step(1 / 60f);
        Assert.False(engine.Input.IsPointerHeld);
        Assert.True(engine.Input.RawPointerHeld);
        // The release of a captured press stays hidden from the game too, so no up flag appears
        // without a matching down.
        script.ReleasePointer();
        engine.Step(1 / 60f);
        Assert.False(engine.Input.PointerCameUp);

        script.PressPointer(new Vector2(5, 5));
        engine.Step(1 / 60f);
        Assert.True(engine.Input.PointerWentDown); // the next press is the game's again
    }
}
