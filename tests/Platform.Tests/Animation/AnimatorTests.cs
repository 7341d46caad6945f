/*
 * Tests the animator component inside a running engine, from parameters set by game code to the
 * transforms and properties that its clips write. Most tests create a small scene, attach an
 * animator with a controller, step the engine by chosen amounts and read back both the state info
 * and the animated object. The pose changes only when the engine steps, so parameter calls come
 * before the step whose effect is checked. Tracks find their targets by child path from the
 * animator's object, where an empty path means that object itself.
 */
using System.Numerics;
using Platform.Animation;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A component with a colour, standing in for a renderer whose colour a clip animates.</summary>
    public sealed class Tinted : Component
    {
        public Color Tint { get; set; } = Color.White;
    }

    /// <summary>
    /// Describes the property by a getter and a setter, so a clip can read and write the tint
    /// without the animation code knowing the component type.
    /// </summary>
    private static readonly TrackProperty TintProperty = TrackProperty.Color<Tinted>("Tinted.Tint", t => t.Tint, (t, c) => t.Tint = c);

    /// <summary>"Rest" holds the child "Wing" at y 0; "Flap" lifts it from 0 to 1 over 1 s, looping.</summary>
    private static AnimatorController WingController(float fadeFraction = 0.5f)
    {
        // Keeps the wing at y 0 for the whole loop, so any height seen in a test comes from
        // "Flap".
        var rest = new AnimationClip("rest", WrapMode.Loop).AddKeys("Wing", TrackProperty.LocalPosition, (0f, Vector3.Zero), (1f, Vector3.Zero));
        // Both keys hold y 1, so the height does not depend on the time within the clip. During a
        // fade from "Rest", the wing's height therefore equals the weight of "Flap".
        var flap = new AnimationClip("flap", WrapMode.Loop).AddKeys("Wing", TrackProperty.LocalPosition, (0f, Vector3.UnitY), (1f, Vector3.UnitY));
        var controller = new AnimatorController("Wings").AddBool("isAttacking").AddTrigger("hit");
        var layer = controller.AddLayer();
        // The fade is a fraction of the 1 s "Flap" clip, so 0.5 means half a second and 0 switches
        // at once.
        layer.AddState("Rest", rest).AddTransition("Flap", fadeFraction).When(AnimatorCondition.IsTrue("isAttacking"));
        layer.AddState("Flap", flap).AddTransition("Rest", 0f).When(AnimatorCondition.Triggered("hit"));
        return controller;
    }

    /// <summary>
    /// Creates the wing as a child before the animator is added and the engine steps, because
    /// tracks are bound to the children that exist at binding time.
    /// </summary>
    private static (Engine Engine, Animator Animator, Transform Wing) Bird(AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.GameTime)
    {
        var engine = new Engine();
        var body = engine.ActiveScene.CreateObject("Bird");
        var wing = engine.ActiveScene.CreateObject("Wing", body.Transform);
        var animator = body.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.UpdateMode = mode;
        });
        return (engine, animator, wing.Transform);
    }

    [Fact]
    public void CrossFade_BlendsTheChildsPose_OverTheFractionOfTheTargetState()
    {
        var (engine, animator, wing) = Bird(WingController(fadeFraction: 0.5f));
        engine.Step(0.25f);
        Assert.Equal(0f, wing.LocalPosition.Y, 4);

        // The first step after this call only begins the fade, so the wing stays at 0. The next
        // adds 0.25 s of 0.5 s and gives height 0.5, and the third completes the fade at height 1.
        animator.SetBool("isAttacking", true);
        engine.Step(0.25f); // the fade starts: still all "Rest"
        engine.Step(0.25f); // halfway through a 0.5 s fade
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0.5f, wing.LocalPosition.Y, 3);

        engine.Step(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1f, wing.LocalPosition.Y, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Flap"));
    }

    [Fact]
    public void Trigger_SetByGameCode_FiresOneTransition()
    {
        var (engine, animator, wing) = Bird(WingController(fadeFraction: 0f));
        animator.SetBool("isAttacking", true);
        engine.Step(0.1f);
        // Cleared before the trigger is set, because "Rest" would otherwise lead straight back to
        // "Flap" while the bool is still true.
        animator.SetBool("isAttacking", false);

        animator.SetTrigger("hit");
        engine.Step(0.1f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Rest"));
        // Firing the transition has reset the trigger, so it cannot fire a second one.
        Assert.False(animator.GetTrigger("hit"));
        Assert.Equal(0f, wing.LocalPosition.Y, 4);
    }

    [Fact]
    public void UnscaledAnimator_KeepsMovingAtTimeScaleZero_WhileGameTimeAnimatorFreezes()
    {
        var controller = new AnimatorController("Panel");
        var slide = new AnimationClip("slide", WrapMode.Loop).AddKeys("", TrackProperty.LocalPosition, (0f, Vector3.Zero), (2f, new Vector3(10f, 0f, 0f)));
        controller.AddLayer().AddState("Slide", slide);
        var engine = new Engine();
        var menu = engine.ActiveScene.CreateObject("Menu").AddComponent<Animator>(a => { a.Controller = controller; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        var world = engine.ActiveScene.CreateObject("World").AddComponent<Animator>(a => a.Controller = controller);

        // Scaled time stands still from here on, while unscaled time runs on for 1 s. That is half
        // of the 2 s clip, so the unscaled animator reaches normalized time 0.5 and x 5, and the
        // other stays at 0.
        engine.Time.TimeScale = 0f;
        engine.RunFor(1f, 0.1f);

        Assert.Equal(0.5f, menu.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(5f, menu.Transform.LocalPosition.X, 2);
        Assert.Equal(0f, world.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0f, world.Transform.LocalPosition.X);
    }

    [Fact]
    public void CrossFadeByName_UsesAFractionOfTheTargetLength_AndReportsTheNextState()
    {
        var (engine, animator, _) = Bird(WingController());
        engine.Step(0.1f);

        // A fade requested by code uses its own fraction, not the 0.5 set on the transition, and
        // needs no condition. Its time counts from the first step: after 0.3 s it is still
        // running, and a further 0.1 s completes it.
        animator.CrossFade("Flap", 0.4f); // 0.4 of the 1 s "Flap": 0.4 s
        engine.Step(0.3f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(Animator.StringToHash("Flap"), animator.GetNextAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Rest"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);

        engine.Step(0.1f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(Animator.StringToHash("Base Layer.Flap"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    [Fact]
    public void UnknownParameter_SetEveryFrame_IsWarnedAboutOnce()
    {
        var (engine, animator, _) = Bird(WingController());

        for (int i = 0; i < 5; i++)
        {
            animator.SetBool("Pop", true);
            engine.Step(0.1f);
        }

        // Summing Repeats instead of counting entries also catches a warning that was logged again
        // under an existing entry.
        Assert.Equal(1, engine.Log.Memory.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("'Pop'")).Sum(e => e.Repeats));
    }

    [Fact]
    public void ColourTrack_AnimatesAComponentProperty_AndAMissingChildOnlySkipsItsTrack()
    {
        // The second track names a child that does not exist. It must cause a warning and nothing
        // more, so the tint track in the same clip still has to run.
        var fade = new AnimationClip("fade", WrapMode.ClampForever)
            .AddKeys("", TintProperty, (0f, Color.White), (1f, Color.White.WithAlpha(0f)))
            .AddKeys("Missing/Child", TrackProperty.LocalScale, (0f, Vector3.One), (1f, Vector3.Zero));
        var controller = new AnimatorController("Text");
        controller.AddLayer().AddState("Fade", fade);
        var engine = new Engine();
        var text = engine.ActiveScene.CreateObject("Text");
        var tinted = text.AddComponent<Tinted>();
        text.AddComponent<Animator>(a => a.Controller = controller);

        engine.RunFor(0.5f, 0.25f);

        // Two steps of 0.25 s reach the middle of the 1 s clip, where alpha is halfway from 1 to
        // 0. Red stays at 1 because the two keys differ only in alpha.
        Assert.Equal(0.5f, tinted.Tint.A, 3);
        Assert.Equal(1f, tinted.Tint.R, 4);
        Assert.Contains(engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Missing/Child"));
    }

    [Fact]
    public void StateSpeedParameter_AndAnimatorSpeed_ScaleNormalizedTime()
    {
        var controller = new AnimatorController().AddFloat("rate", 2f);
        controller.AddLayer().AddState("Run").SpeedParameter = "rate";
        var engine = new Engine();
        var animator = engine.ActiveScene.CreateObject("Runner").AddComponent<Animator>(a => { a.Controller = controller; a.Speed = 0.5f; });

        engine.RunFor(1f, 0.25f);

        // The two speeds multiply: 2 from the state's parameter times 0.5 from the animator is 1.
        // A state without a clip counts as 1 s long, so 1 s of running gives 1.
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void ChildAddedAfterBinding_IsAnimatedOnlyAfterRebind()
    {
        var lift = new AnimationClip("lift", WrapMode.Loop).AddKeys("Late", TrackProperty.LocalPosition, (0f, Vector3.UnitY), (1f, Vector3.UnitY));
        var controller = new AnimatorController();
        controller.AddLayer().AddState("Lift", lift);
        var engine = new Engine();
        var root = engine.ActiveScene.CreateObject("Root");
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        // This step binds the clip while "Late" does not exist yet, so its track has no target.
        engine.Step(0.1f);

        var late = engine.ActiveScene.CreateObject("Late", root.Transform);
        engine.Step(0.1f);
        // The child now exists under the right name, but the earlier binding is still in use and
        // does not look for it again.
        Assert.Equal(0f, late.Transform.LocalPosition.Y);

        animator.Rebind();
        engine.Step(0.1f);
        Assert.Equal(1f, late.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 6f)]
    public void SecondLayer_OverridesTheFirstByItsWeight(float layerWeight, float expectedY)
    {
        var low = new AnimationClip("low", WrapMode.Loop).AddKeys("", TrackProperty.LocalPosition, (0f, new Vector3(0f, 2f, 0f)), (1f, new Vector3(0f, 2f, 0f)));
        var high = new AnimationClip("high", WrapMode.Loop).AddKeys("", TrackProperty.LocalPosition, (0f, new Vector3(0f, 6f, 0f)), (1f, new Vector3(0f, 6f, 0f)));
        var controller = new AnimatorController();
        controller.AddLayer().AddState("Low", low);
        var overlay = controller.AddLayer("Overlay");
        // The overlay blends over the first layer by its weight: y = 2 + weight * (6 - 2), which
        // gives 2, 4 and 6 for the three cases.
        overlay.Weight = layerWeight;
        overlay.AddState("High", high);
        var engine = new Engine();
        var animator = engine.ActiveScene.CreateObject("Layered").AddComponent<Animator>(a => a.Controller = controller);

        engine.Step(0.1f);

        Assert.Equal(expectedY, animator.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void AnimatorWithoutController_AnswersDefaults_AndDoesNotThrow()
    {
        var engine = new Engine();
        var animator = engine.ActiveScene.CreateObject("Empty").AddComponent<Animator>();

        // Without a controller there is nowhere to store the value, so the call has no effect and
        // GetBool below still answers false.
        animator.SetBool("x", true);
        animator.Play("Anything");
        engine.Step(0.1f);

        Assert.False(animator.GetBool("x"));
        Assert.Equal(default, animator.GetCurrentAnimatorStateInfo(0));
    }
}
