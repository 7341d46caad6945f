/*
 * Tests the component that plays clips by name, without a state machine. A shared helper builds an
 * object with two constant-scale clips, so the object's scale shows which clip is playing and how
 * far a fade has come. Calls such as Play and CrossFade only choose clips; the pose is written
 * when the engine steps.
 */
using System.Numerics;
using Platform.Animation;

namespace Platform.Tests.Animation;

public class ClipAnimationTests
{
    /// <summary>
    /// Both keys hold the same scale, so the pose does not depend on time and a blend depends on
    /// the weights alone. The clip is 1 s long.
    /// </summary>
    private static AnimationClip Hold(string name, float scale) =>
        new AnimationClip(name, WrapMode.Loop).AddKeys("", TrackProperty.LocalScale, (0f, new Vector3(scale)), (1f, new Vector3(scale)));

    private static (Engine Engine, ClipAnimation Animation) Rabbit(Action<ClipAnimation>? configure = null)
    {
        var engine = new Engine();
        var animation = engine.ActiveScene.CreateObject("Rabbit").AddComponent<ClipAnimation>(a =>
        {
            // "idle" is added first and is the clip that plays by itself. The optional callback
            // runs after both clips are added, so it can change settings or add more.
            a.AddClip(Hold("idle", 1f));
            a.AddClip(Hold("run", 3f));
            configure?.Invoke(a);
        });
        return (engine, animation);
    }

    [Fact]
    public void DefaultClip_PlaysAutomatically()
    {
        var (engine, animation) = Rabbit();

        engine.Step(0.1f);

        Assert.True(animation.IsPlaying("idle"));
        Assert.Equal(1f, animation.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void CrossFade_TakesThreeTenthsOfASecondByDefault()
    {
        var (engine, animation) = Rabbit();
        engine.Step(0.1f);

        Assert.True(animation.CrossFade("run"));
        // Half of the 0.3 s fade: scales 1 and 3 at equal weight give 2. The second half leaves
        // only "run" playing.
        engine.Step(0.15f);
        Assert.Equal(2f, animation.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, animation["run"]!.Weight, 3);

        engine.Step(0.15f);
        Assert.Equal(3f, animation.Transform.LocalScale.X, 3);
        Assert.False(animation.IsPlaying("idle"));
        Assert.True(animation.IsPlayingAny);
    }

    [Fact]
    public void NormalizedTime_CountsLoopsOfTheClip_AtItsSpeed()
    {
        var (engine, animation) = Rabbit();
        animation["idle"]!.Speed = 2f;

        // 1.25 s at double speed is 2.5 passes of the 1 s clip. The whole part is kept and not
        // wrapped back to 0.
        engine.RunFor(1.25f, 0.25f);

        Assert.Equal(2.5f, animation["idle"]!.NormalizedTime, 3);
    }

    [Theory]
    [InlineData(AnimationCullingMode.BasedOnRenderers, 0f)]
    [InlineData(AnimationCullingMode.AlwaysAnimate, 1f)]
    public void OffScreen_OnlyAlwaysAnimateKeepsTime(AnimationCullingMode mode, float expectedNormalizedTime)
    {
        var (engine, animation) = Rabbit(a => a.CullingMode = mode);
        // Reports every object as off screen. Renderer-based culling then stops the clip's time at
        // 0, while AlwaysAnimate counts the full second.
        engine.GetSystem<AnimationWorld>().VisibilityTest = _ => false;

        engine.RunFor(1f, 0.25f);

        Assert.Equal(expectedNormalizedTime, animation["idle"]!.NormalizedTime, 3);
    }

    [Fact]
    public void UnknownClip_IsWarnedAbout_AndPlaysNothing()
    {
        var (engine, animation) = Rabbit(a => a.PlayAutomatically = false);

        Assert.False(animation.CrossFade("hop"));

        Assert.False(animation.IsPlayingAny);
        Assert.Contains(engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'hop'"));
    }

    [Fact]
    public void OnceClip_StopsAtItsEnd_HoldingItsLastPose()
    {
        var grow = new AnimationClip("grow", WrapMode.Once).AddKeys("", TrackProperty.LocalScale, (0f, Vector3.One), (0.5f, new Vector3(2f)));
        var (engine, animation) = Rabbit(a => { a.PlayAutomatically = false; a.AddClip(grow); });
        animation.Play("grow");

        // Runs to twice the clip's 0.5 s length. The clip is no longer playing, but the scale it
        // wrote last stays on the transform.
        engine.RunFor(1f, 0.25f);

        Assert.False(animation.IsPlaying("grow"));
        Assert.Equal(2f, animation.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void RotationTrack_KeysEulerAnglesLikeTheTransform()
    {
        // The keys are Euler angles in degrees although the track drives a rotation, so half a
        // second in gives 45 degrees about y.
        var turn = new AnimationClip("turn", WrapMode.ClampForever).AddKeys("", TrackProperty.LocalRotation, (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)));
        var (engine, animation) = Rabbit(a => { a.PlayAutomatically = false; a.AddClip(turn); });
        animation.Play("turn");

        engine.RunFor(0.5f, 0.25f);
        Assert.Equal(45f, animation.Transform.LocalEulerAngles.Y, 2);

        // This passes the end of the clip, where ClampForever holds the last key at 90 degrees.
        engine.RunFor(1f, 0.25f);
        Assert.True(Vector3.Distance(Vector3.UnitX, animation.Transform.Forward) < 1e-4f); // a quarter turn about y faces +x
    }
}
