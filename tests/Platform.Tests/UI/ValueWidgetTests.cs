/*
 * Drives sliders and toggles with scripted pointer input and from code, and checks both the value
 * they hold and the ValueChanged events they raise. MakeEngine swaps the engine's input source for
 * a ScriptedInput; a test sets the pointer state there and then steps one frame so that the
 * widgets see it. Events are collected in a list, and comparing the whole list also catches extra
 * or repeated notifications.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class ValueWidgetTests
{
    /// <summary>
    /// Length of one step in seconds. Pointer changes are followed by a step of this length, so
    /// that a press and its release fall in different frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static (Engine Engine, ScriptedInput Input) MakeEngine()
    {
        var engine = new Engine();
        var input = new ScriptedInput();
        engine.Input.Source = input;
        return (engine, input);
    }

    /// <summary>A slider 400 px wide whose left edge is at x = 100, between y = 100 and 140.</summary>
    private static (UiSlider Slider, List<float> Changes) MakeSlider(Engine engine)
    {
        var owner = engine.ActiveScene.CreateObject("Slider");
        owner.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(400f, 40f), new Vector2(100f, 100f));
        var slider = owner.AddComponent<UiSlider>();
        var changes = new List<float>();
        // The listener is attached before the slider is returned, so later changes made by a test
        // are recorded from the first one on.
        slider.ValueChanged += changes.Add;
        return (slider, changes);
    }

    [Fact]
    public void Slider_PressMovesTheValueToThePointer_AndDraggingFollowsIt()
    {
        var (engine, input) = MakeEngine();
        var (slider, changes) = MakeSlider(engine);

        // The value is the pointer's share of the width: (200 - 100) / 400 = 0.25, and later (400
        // - 100) / 400 = 0.75. At x = 900 it would be 2, which is clamped to 1. The release adds
        // no event.
        input.PressPointer(new Vector2(200f, 120f));
        engine.Step(Frame);
        Assert.Equal(0.25f, slider.Value, 4);

        input.MovePointer(new Vector2(400f, 130f));
        engine.Step(Frame);
        input.MovePointer(new Vector2(900f, 130f)); // dragged past the end: clamped
        engine.Step(Frame);
        input.ReleasePointer();
        engine.Step(Frame);

        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes);
    }

    // A read-out shows what something else set: the pointer cannot drag it to a value that would only snap back.
    [Fact]
    public void ReadOutSlider_IgnoresThePointer_ButFollowsTheCode()
    {
        var (engine, input) = MakeEngine();
        var (slider, changes) = MakeSlider(engine);
        slider.IsReadOut = true;
        slider.Value = 1;

        // If the pointer had any effect, 0.25 and 0.5 would appear between the two values set from
        // code.
        input.PressPointer(new Vector2(200f, 120f));
        engine.Step(Frame);
        input.MovePointer(new Vector2(300f, 120f));
        engine.Step(Frame);
        input.ReleasePointer();
        engine.Step(Frame);
        slider.Value = 0;

        Assert.Equal(new[] { 1f, 0f }, changes);
    }

    [Fact]
    public void Slider_HoldingStill_RaisesNoMoreChanges()
    {
        var (engine, input) = MakeEngine();
        var (slider, changes) = MakeSlider(engine);

        input.PressPointer(new Vector2(300f, 120f));
        // The pointer stays down at one place for ten frames; the value is set to 0.5 in the
        // first, and the others must not raise it again.
        for (int i = 0; i < 10; i++) engine.Step(Frame);
        input.ReleasePointer();
        engine.Step(Frame);

        Assert.Equal(new[] { 0.5f }, changes);
        Assert.Equal(0.5f, slider.Value, 4);
    }

    [Theory]
    [InlineData(0f, 0.5f, new[] { 0.5f })]
    [InlineData(0.5f, 0.5f, new float[0])]      // same value: no event
    [InlineData(0.3f, 1.7f, new[] { 1f })]       // clamped into 0..1
    [InlineData(1f, 1.7f, new float[0])]         // clamps to the value it already has
    [InlineData(0.4f, -2f, new[] { 0f })]
    public void Slider_SetFromCode_RaisesValueChanged_OnlyWhenTheValueChanges(float start, float set, float[] expected)
    {
        var (engine, _) = MakeEngine();
        var (slider, changes) = MakeSlider(engine);
        // The starting value is set silently, so the list holds nothing but what the assignment
        // below raises. The comparison comes after clamping: 1.7 on a slider already at 1 is no
        // change.
        slider.SetValueWithoutNotify(start);

        slider.Value = set;

        Assert.Equal(expected, changes);
    }

    [Fact]
    public void Toggle_ClickFlipsIt_AndCodeChangesNotifyOnlyOnRealChanges()
    {
        var (engine, input) = MakeEngine();
        var owner = engine.ActiveScene.CreateObject("Toggle");
        owner.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(60f, 30f), new Vector2(10f, 10f));
        var toggle = owner.AddComponent<UiToggle>();
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        // The toggle covers x 10 to 70 and y 10 to 40, so the press lands on it.
        input.PressPointer(new Vector2(20f, 20f));
        engine.Step(Frame);
        Assert.False(toggle.IsOn); // a switch flips on release, like a click
        input.ReleasePointer();
        engine.Step(Frame);
        Assert.True(toggle.IsOn);

        toggle.IsOn = true;          // no change
        toggle.IsOn = false;         // change
        // The silent setter still changes the state, which is why assigning true afterwards raises
        // nothing. The list therefore holds just the click and the one real change from code.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;          // no change

        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void ANonInteractableSlider_IgnoresThePointer_ButCodeCanStillSetIt()
    {
        var (engine, input) = MakeEngine();
        var (slider, changes) = MakeSlider(engine);
        slider.Interactable = false;

        // On an interactable slider this press would give 0.5, so the list shows that it was
        // ignored while the assignment still notifies.
        input.PressPointer(new Vector2(300f, 120f));
        engine.Step(Frame);
        input.ReleasePointer();
        engine.Step(Frame);
        slider.Value = 0.8f;

        Assert.Equal(new[] { 0.8f }, changes);
    }
}
