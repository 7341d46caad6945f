/*
 * Drives the hawk model through its animator and judges the poses by where the wing tips end up in
 * the model's space. Hawk assembles the model, controller and wing transforms, and TipRiseOver
 * samples the tip height over a stretch of time. The tests switch the attacking parameter, let the
 * scene run, and then read the state and the pose, because changes only show once time has passed.
 */
using System.Numerics;
using HawkRun.Art;
using Platform;
using Platform.Animation;

namespace HawkRun.Tests.Art;

public sealed class HawkModelTests
{
    private sealed class Hawk
    {
        public Hawk()
        {
            Scene = new ArtScene();
            Root = Scene.Holder("Player");
            // The model is built first, since the lookups below find its parts by name beneath the
            // root.
            HawkModel.Build(Root);
            Animator = Root.AddComponent<Animator>(a => a.Controller = HawkModel.CreateController());
            Model = Root.Transform.Find(HawkModel.RootName)!;
            RightWing = Model.Find(HawkModel.RightWingName)!;
            LeftWing = Model.Find(HawkModel.LeftWingName)!;
            Scene.RunFor(0.1f);
        }

        public ArtScene Scene { get; }
        public SceneObject Root { get; }
        public Animator Animator { get; }
        public Transform Model { get; }
        public Transform RightWing { get; }
        public Transform LeftWing { get; }

        /// <summary>
        /// A blend between two states counts as being in neither, so a true result means the pose
        /// is settled.
        /// </summary>
        public bool IsIn(string state) => Animator.GetCurrentAnimatorStateInfo(0).IsName(state) && !Animator.IsInTransition(0);

        /// <summary>Height of the right wing's tip above its shoulder, in the model's space.</summary>
        public float RightTipRise => Model.InverseTransformPoint(RightWing.TransformPoint(new Vector3(1.1f, 0, 0))).Y - RightWing.LocalPosition.Y;
    }

    private static (float Low, float High) TipRiseOver(Hawk hawk, float seconds)
    {
        // Starting from the opposite extremes lets the first sample set both limits.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 80; i++)
        {
            hawk.Scene.RunFor(seconds / 80f);
            low = MathF.Min(low, hawk.RightTipRise);
            high = MathF.Max(high, hawk.RightTipRise);
        }
        return (low, high);
    }

    [Fact]
    public void InFlight_TheWingsBeat_UpAboveTheShoulderAndDownBelowIt()
    {
        var hawk = new Hawk();

        Assert.True(hawk.IsIn(HawkModel.FlyState));
        var (low, high) = TipRiseOver(hawk, HawkModel.FlySeconds);
        Assert.True(high > 0.4f, $"wing tip rose only {high:0.00} above the shoulder");
        Assert.True(low < -0.3f, $"wing tip fell only {low:0.00} below the shoulder");
    }

    [Fact]
    public void Attacking_FoldsTheWingsBack_AndClearingIt_BeatsThemAgain()
    {
        var hawk = new Hawk();

        hawk.Animator.SetBool(HawkModel.AttackingParameter, true);
        // Half a second has to be enough for the blend into the dive to finish, as IsIn rejects a
        // running transition.
        hawk.Scene.RunFor(0.5f);

        Assert.True(hawk.IsIn(HawkModel.DiveState));
        Vector3 tip = hawk.Model.InverseTransformPoint(hawk.RightWing.TransformPoint(new Vector3(1.1f, 0, 0)));
        // Forward is positive z, so a folded wing shows as a tip well behind and close to the
        // body's side.
        Assert.True(tip.Z < -0.8f, $"folded wing tip should trail behind the shoulder, is at z {tip.Z:0.00}");
        Assert.True(tip.X < 0.7f, $"folded wing should lie along the body, tip is {tip.X:0.00} out to the side");
        Assert.True(Quat.Angle(hawk.Model.LocalRotation, Quat.Euler(HawkModel.DivePitchDegrees, 0, 0)) < 1f, "the model pitches nose down in a dive");
        var (diveLow, diveHigh) = TipRiseOver(hawk, HawkModel.FlySeconds);
        // The tip may drift by less than 0.3 over the same span in which beating wings must cover
        // more than 0.7.
        Assert.True(diveHigh - diveLow < 0.3f, "folded wings do not beat");

        hawk.Animator.SetBool(HawkModel.AttackingParameter, false);
        hawk.Scene.RunFor(0.5f);

        Assert.True(hawk.IsIn(HawkModel.FlyState));
        Assert.True(Quat.Angle(hawk.Model.LocalRotation, Quaternion.Identity) < 1f, "the model levels out after the dive");
        var (low, high) = TipRiseOver(hawk, HawkModel.FlySeconds);
        Assert.True(high - low > 0.7f, "the wings beat again after the dive");
    }

    [Fact]
    public void InFlight_TheHawkGlides_BetweenRunsOfBeats()
    {
        var hawk = new Hawk();
        // Wings held within a few degrees of level for most of a glide's length.
        int steadyFrames = 0, longestSteady = 0;
        float previous = hawk.RightTipRise;
        // Covers two spans of FlySeconds, so a glide cut off by the edge of one can still be seen
        // whole.
        for (int i = 0; i < (int)(2 * HawkModel.FlySeconds * 60); i++)
        {
            hawk.Scene.RunFor(1 / 60f);
            float rise = hawk.RightTipRise;
            // A frame is steady if the tip moved less than 0.004 and sits between 0 and 0.25 above
            // the shoulder; one unsteady frame restarts the count. The height limits keep out the
            // brief pauses where a beat turns round at its top or bottom.
            steadyFrames = MathF.Abs(rise - previous) < 0.004f && rise > 0f && rise < 0.25f ? steadyFrames + 1 : 0;
            longestSteady = Math.Max(longestSteady, steadyFrames);
            previous = rise;
        }

        Assert.True(longestSteady / 60f > HawkModel.GlideSeconds * 0.8f, $"the longest glide lasted {longestSteady / 60f:0.00} s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWings_MirrorEachOther_AtEveryMoment(bool attacking)
    {
        var hawk = new Hawk();
        hawk.Animator.SetBool(HawkModel.AttackingParameter, attacking);

        for (int i = 0; i < 30; i++)
        {
            // Thirty stops of 0.037 s cover about 1.1 s. The parameter was set just before, so the
            // attacking case also samples the blend into the dive.
            hawk.Scene.RunFor(0.037f);
            // The point lies 0.2 behind the wing's axis, so a difference in twist shows up as well
            // as one in beat or sweep.
            Vector3 right = hawk.Model.InverseTransformPoint(hawk.RightWing.TransformPoint(new Vector3(1.1f, 0.01f, -0.2f)));
            Vector3 left = hawk.Model.InverseTransformPoint(hawk.LeftWing.TransformPoint(new Vector3(-1.1f, 0.01f, -0.2f)));
            // Mirroring across the body flips only x: a right tip at (1, 0.2, -0.1) needs a left
            // tip at (-1, 0.2, -0.1).
            Assert.True(Vector3.Distance(right, new Vector3(-left.X, left.Y, left.Z)) < 1e-3f,
                $"at frame {i} the right tip is at {right} and the left tip at {left}");
        }
    }
}
