/*
 * Drives the animation state machine directly, without an engine or scene. The tests build a
 * controller from layers, states, transitions and parameters, wrap it in a playback, then
 * alternate parameter writes with updates and read the resulting state. An update advances time
 * and also evaluates transitions, so a written parameter shows its effect only after the next
 * update. States are compared by name hash. The step sizes matter, because the expected times and
 * fade progress are worked out from them.
 */
using Platform.Animation;

namespace Platform.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// The track property that these clips animate. It is bound to no object here, since the tests
    /// read state and timing, not poses.
    /// </summary>
    private static readonly TrackProperty Value = new("value", TrackValueKind.Float);

    /// <summary>
    /// Builds a clip with a single track rising from 0 to 1. The time of the last key gives the
    /// clip its length, which fade durations and normalized times are measured against.
    /// </summary>
    private static AnimationClip Clip(string name, float length, WrapMode wrapMode = WrapMode.Loop) =>
        new AnimationClip(name, wrapMode).AddKeys("", Value, (0f, 0f), (length, 1f));

    private static int Hash(string name) => AnimatorHash.StringToHash(name);

    /// <summary>Idle -> Active on one condition over a parameter of the given kind, switching at once.</summary>
    private static AnimatorPlayback TwoStates(AnimatorParameterType type, AnimatorCondition condition)
    {
        // The parameter takes its name from the condition, so the two cannot drift apart.
        var controller = new AnimatorController().AddParameter(condition.Parameter, type);
        var layer = controller.AddLayer();
        // "Active" is named before it is added. That works because targets are checked when the
        // playback is constructed, not when the transition is declared. "Idle" is added first and
        // so is the state the playback starts in.
        layer.AddState("Idle", Clip("idle", 1f)).AddTransition("Active", duration: 0f).When(condition);
        layer.AddState("Active", Clip("active", 1f));
        return new AnimatorPlayback(controller);
    }

    [Theory]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, 0f)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, 1f)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, 2f)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2f, 3f)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 3f, 4f, 3f)]   // strict: 3 is not above 3
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 3f, 2f, 3f)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, 0.5f)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, 0.5f)]
    [InlineData(AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0f, 1f, 0f)]
    public void Transition_FiresExactlyWhenItsConditionHolds(AnimatorParameterType type, AnimatorConditionMode mode, float threshold,
        float firingValue, float holdingValue)
    {
        var condition = new AnimatorCondition("p", mode, threshold);

        // The holding and firing values go to separate playbacks, so a transition in one cannot
        // affect the result of the other. Values are passed as floats for every parameter type,
        // with 1 and 0 standing for set and cleared bools and triggers.
        var holding = TwoStates(type, condition);
        Assert.Equal(ParameterAccess.Ok, holding.TrySet("p", type, holdingValue));
        holding.Update(0.1f);
        Assert.Equal(Hash("Idle"), holding.CurrentStateInfo(0).ShortNameHash);

        var firing = TwoStates(type, condition);
        Assert.Equal(ParameterAccess.Ok, firing.TrySet("p", type, firingValue));
        firing.Update(0.1f);
        Assert.Equal(Hash("Active"), firing.CurrentStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionItFires_AndOtherwiseStaysSet()
    {
        var controller = new AnimatorController().AddTrigger("jump").AddBool("ready");
        var layer = controller.AddLayer();
        // Chained When calls must hold together: "jump" alone does not leave "Idle" until "ready"
        // is true as well.
        layer.AddState("Idle").AddTransition("Jump", 0f).When(AnimatorCondition.Triggered("jump")).When(AnimatorCondition.IsTrue("ready"));
        layer.AddState("Jump").AddTransition("Idle", 0f).When(AnimatorCondition.IsFalse("ready"));
        var playback = new AnimatorPlayback(controller);

        playback.TrySet("jump", AnimatorParameterType.Trigger, 1f);
        playback.Update(0.1f); // not ready yet: the trigger waits
        playback.TryGet("jump", AnimatorParameterType.Trigger, out float waiting);
        Assert.Equal(1f, waiting);

        playback.TrySet("ready", AnimatorParameterType.Bool, 1f);
        // Both conditions now hold, so the transition fires and resets the trigger to 0 in the
        // same update.
        playback.Update(0.1f);
        playback.TryGet("jump", AnimatorParameterType.Trigger, out float afterFiring);
        Assert.Equal(Hash("Jump"), playback.CurrentStateInfo(0).ShortNameHash);
        Assert.Equal(0f, afterFiring);

        // Clearing "ready" leads back to "Idle". Setting it again leaves the trigger as the only
        // unmet condition, so staying in "Idle" shows that it was used up.
        playback.TrySet("ready", AnimatorParameterType.Bool, 0f);
        playback.Update(0.1f);
        playback.TrySet("ready", AnimatorParameterType.Bool, 1f);
        playback.Update(0.1f); // the consumed trigger does not fire a second jump
        Assert.Equal(Hash("Idle"), playback.CurrentStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void CrossFade_LastsItsFractionOfTheTargetStatesLength()
    {
        var controller = new AnimatorController().AddBool("go");
        var layer = controller.AddLayer();
        layer.AddState("Idle", Clip("idle", 1f)).AddTransition("Run", duration: 0.25f).When(AnimatorCondition.IsTrue("go"));
        layer.AddState("Run", Clip("run", 2f)); // 0.25 of 2 s: a half-second fade
        var playback = new AnimatorPlayback(controller);

        // The update that meets the condition only begins the fade, at progress 0. The second
        // moves it 0.25 s into 0.5 s, which is progress 0.5, and the third completes it. Until
        // then the state being left stays the current one and the target is reported as the next
        // one.
        playback.TrySet("go", AnimatorParameterType.Bool, 1f);
        playback.Update(0.25f); // the fade starts
        playback.Update(0.25f);
        Assert.True(playback.IsInTransition(0));
        Assert.Equal(Hash("Idle"), playback.CurrentStateInfo(0).ShortNameHash);
        Assert.Equal(Hash("Run"), playback.NextStateInfo(0).ShortNameHash);
        Assert.Equal(0.5f, playback.Layer(0).TransitionProgress, 4);

        playback.Update(0.25f);
        Assert.False(playback.IsInTransition(0));
        Assert.Equal(Hash("Run"), playback.CurrentStateInfo(0).ShortNameHash);
        // "Run" advances during its own fade: 0.5 s of its 2 s length is 0.25.
        Assert.Equal(0.25f, playback.CurrentStateInfo(0).NormalizedTime, 4); // ran through the half-second fade
    }

    [Theory]
    [InlineData(1f, 3f, 1.5f)]  // whole part counts completed loops
    [InlineData(2f, 3f, 3f)]    // the speed parameter doubles the rate
    [InlineData(0f, 3f, 0f)]
    public void NormalizedTime_CountsPassesAtTheStatesSpeed(float speedMultiplier, float seconds, float expected)
    {
        var controller = new AnimatorController().AddFloat("rate", speedMultiplier);
        // The state's speed is read from the "rate" parameter, whose default value here is the
        // multiplier under test.
        controller.AddLayer().AddState("Flap", Clip("flap", 2f)).SpeedParameter = "rate";
        var playback = new AnimatorPlayback(controller);

        // Twelve equal steps add up to 3 s. Over a 2 s clip that is 1.5 passes at speed 1, 3
        // passes at speed 2 and none at speed 0.
        for (int i = 0; i < 12; i++) playback.Update(seconds / 12f);

        Assert.Equal(expected, playback.CurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void ExitTimeBelowOne_IsMetOncePerLoop_SoALateConditionWaitsForTheNextLoop()
    {
        var controller = new AnimatorController().AddBool("done");
        var layer = controller.AddLayer();
        var exit = layer.AddState("Swing", Clip("swing", 1f)).AddTransition("Rest", 0f).When(AnimatorCondition.IsTrue("done"));
        // With an exit time the transition needs both its condition and a step that crosses the
        // exit point. An exit time of 0.5 is crossed at 0.5, 1.5, 2.5 and so on.
        exit.HasExitTime = true;
        exit.ExitTime = 0.5f;
        layer.AddState("Rest");
        var playback = new AnimatorPlayback(controller);

        for (int i = 0; i < 3; i++) playback.Update(0.2f);  // 0.6: passed the exit time while not done
        playback.TrySet("done", AnimatorParameterType.Bool, 1f);
        playback.Update(0.2f);                               // 0.8
        playback.Update(0.2f);                               // 1.0
        playback.Update(0.2f);                               // 1.2
        // "done" has been true for three updates, but none of them crossed an exit point: the one
        // at 0.5 came too early and the next lies at 1.5.
        Assert.Equal(Hash("Swing"), playback.CurrentStateInfo(0).ShortNameHash);

        playback.Update(0.2f);                               // 1.4
        playback.Update(0.2f);                               // 1.6: passes 1.5
        Assert.Equal(Hash("Rest"), playback.CurrentStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void StateInfo_CarriesFullPathAndShortNameHashes()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("Idle");
        controller.AddLayer("Wings").AddState("Fold");
        var playback = new AnimatorPlayback(controller);

        // Layers are indexed in the order they were added, so 1 is "Wings". A full path is the
        // layer name, a dot and the state name, and IsName accepts that or the short name.
        var wings = playback.CurrentStateInfo(1);

        Assert.Equal(Hash("Wings.Fold"), wings.FullPathHash);
        Assert.Equal(Hash("Fold"), wings.ShortNameHash);
        Assert.True(wings.IsName("Fold"));
        Assert.True(wings.IsName("Wings.Fold"));
        Assert.False(wings.IsName("Base Layer.Fold"));
        Assert.Equal(Hash("Base Layer.Idle"), playback.CurrentStateInfo(0).FullPathHash);
    }

    [Fact]
    public void AnyStateTransition_DoesNotRestartTheStateItLeadsTo()
    {
        var controller = new AnimatorController().AddBool("hurt");
        var layer = controller.AddLayer();
        layer.AddState("Idle");
        layer.AddState("Hurt");
        // A transition from any state would also apply while "Hurt" is already current. The
        // condition stays true through all five updates to exercise exactly that case.
        layer.AddAnyStateTransition("Hurt", 0f).When(AnimatorCondition.IsTrue("hurt"));
        var playback = new AnimatorPlayback(controller);

        playback.TrySet("hurt", AnimatorParameterType.Bool, 1f);
        for (int i = 0; i < 5; i++) playback.Update(0.1f);

        var info = playback.CurrentStateInfo(0);
        Assert.Equal(Hash("Hurt"), info.ShortNameHash);
        // The first of the five updates enters "Hurt" at time 0 and the other four add 0.1 s each.
        // A state without a clip is timed as if it were 1 s long, so this gives 0.4.
        Assert.Equal(0.4f, info.NormalizedTime, 4); // entered on the first step, then never restarted
    }

    [Theory]
    [InlineData("p", AnimatorParameterType.Int, nameof(ParameterAccess.WrongType))]
    [InlineData("q", AnimatorParameterType.Bool, nameof(ParameterAccess.Missing))]
    [InlineData("p", AnimatorParameterType.Bool, nameof(ParameterAccess.Ok))]
    public void ParameterWrites_ReportMissingOrMistypedParameters(string name, AnimatorParameterType type, string expected)
    {
        var controller = new AnimatorController().AddBool("p");
        controller.AddLayer().AddState("Idle");

        // The type is part of the request: "p" exists as a bool, so asking for it as an int gives
        // WrongType, while "q" does not exist and gives Missing.
        Assert.Equal(expected, new AnimatorPlayback(controller).TrySet(name, type, 1f).ToString());
    }

    [Fact]
    public void ParameterAddedAfterThePlaybackStarted_StartsAtItsDefault_AndCanDriveTransitions()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        var idle = layer.AddState("Idle");
        layer.AddState("Alert");
        var playback = new AnimatorPlayback(controller);

        // Both the parameter and the transition are added to a controller that is already playing,
        // and the running playback must pick them up. The default of 2 is not above the threshold
        // of 2, so "Idle" holds until 3 is written.
        controller.AddInt("threat", 2);
        idle.AddTransition("Alert", 0f).When(AnimatorCondition.Above("threat", 2f));
        playback.Update(0.1f);
        Assert.True(playback.TryGet("threat", AnimatorParameterType.Int, out float threat) == ParameterAccess.Ok && threat == 2f);
        Assert.Equal(Hash("Idle"), playback.CurrentStateInfo(0).ShortNameHash);

        playback.TrySet("threat", AnimatorParameterType.Int, 3f);
        playback.Update(0.1f);
        Assert.Equal(Hash("Alert"), playback.CurrentStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void Controller_WithATransitionToAMissingState_IsRejectedWithItsName()
    {
        var controller = new AnimatorController("Bird");
        // Declaring the transition does not throw, as its target could still be added later.
        // Constructing the playback is the point where a missing target is refused.
        controller.AddLayer().AddState("Idle").AddTransition("Glide");

        var error = Assert.Throws<ArgumentException>(() => new AnimatorPlayback(controller));
        Assert.Contains("'Glide'", error.Message);
    }

    [Fact]
    public void StringToHash_IsStableAcrossRuns()
    {
        // Hashes may be stored or compared with constants, so the function must never change.
        Assert.Equal(unchecked((int)0xe40c292cu), AnimatorHash.StringToHash("a"));
        // The constant is larger than int.MaxValue, so the cast compiles only inside unchecked,
        // where it wraps to a negative number.
        Assert.Equal(unchecked((int)0x811c9dc5u), AnimatorHash.StringToHash(""));
    }
}
