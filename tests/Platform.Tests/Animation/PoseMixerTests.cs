/*
 * Checks how weighted track values blend within a layer, stack across layers and reach their
 * targets. Each test asks for a slot for a target and property, then drives one frame in a fixed
 * order: BeginFrame, Add per contribution, EndLayer with that layer's weight, and Apply. Results
 * are read from the TrackBox, whose value shows the blend and whose write count shows whether
 * Apply touched it.
 */
using System.Numerics;
using Platform.Animation;

namespace Platform.Tests.Animation;

public class PoseMixerTests
{
    private static readonly TrackProperty Height = new("height", TrackValueKind.Float);
    private static readonly TrackProperty Turn = new("turn", TrackValueKind.Rotation);

    [Fact]
    public void PropertyAnimatedByOneSideOfAFade_KeepsThatSidesValue()
    {
        var mixer = new PoseMixer();
        // Starting at 100 makes a leak of the old value visible: filling the missing 0.7 of weight
        // from it would give 0.3 * 4 + 0.7 * 100 = 71.2.
        var box = new TrackBox { Value = new Vector4(100f, 0, 0, 0) };
        int slot = mixer.SlotFor(box, Height, box);

        mixer.BeginFrame();
        mixer.Add(slot, new Vector4(4f, 0, 0, 0), 0.3f); // only the fading-in clip animates it
        mixer.EndLayer(1f);
        mixer.Apply();

        Assert.Equal(4f, box.Value.X, 4);
    }

    [Fact]
    public void Rotations_BlendAlongTheShortArc()
    {
        var mixer = new PoseMixer();
        var box = new TrackBox();
        int slot = mixer.SlotFor(box, Turn, box);
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The same rotation with the opposite sign must not cancel out.
        var flipped = -new Vector4(quarterTurn.X, quarterTurn.Y, quarterTurn.Z, quarterTurn.W);

        mixer.BeginFrame();
        mixer.Add(slot, new Vector4(0, 0, 0, 1), 0.5f);
        mixer.Add(slot, flipped, 0.5f);
        mixer.EndLayer(1f);
        mixer.Apply();

        var blended = new Quaternion(box.Value.X, box.Value.Y, box.Value.Z, box.Value.W);
        var eighthTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negation are the same rotation, so the absolute dot product accepts
        // either sign.
        Assert.True(MathF.Abs(Quaternion.Dot(blended, eighthTurn)) > 0.9999f);
    }

    [Fact]
    public void UpperLayer_OverridesByItsWeight_AndLeavesUnanimatedValuesAlone()
    {
        var mixer = new PoseMixer();
        var shared = new TrackBox();
        var untouched = new TrackBox { Value = new Vector4(7f, 0, 0, 0) };
        int sharedSlot = mixer.SlotFor(shared, Height, shared);
        // This slot never gets an Add; counting writes catches even a write of the unchanged 7.
        mixer.SlotFor(untouched, Height, untouched);

        mixer.BeginFrame();
        mixer.Add(sharedSlot, new Vector4(2f, 0, 0, 0), 1f);
        mixer.EndLayer(1f);
        mixer.Add(sharedSlot, new Vector4(6f, 0, 0, 0), 1f);
        mixer.EndLayer(0.25f);
        mixer.Apply();

        // A quarter of the way from the lower layer's 2 to the upper layer's 6: 2 + 0.25 * 4 = 3.
        Assert.Equal(3f, shared.Value.X, 4);
        Assert.Equal(0, untouched.Writes);
    }

    [Fact]
    public void TargetThatIsGone_IsNotWritten()
    {
        var mixer = new PoseMixer();
        var box = new TrackBox { IsAlive = false };
        int slot = mixer.SlotFor(box, Height, box);

        mixer.BeginFrame();
        mixer.Add(slot, Vector4.One, 1f);
        mixer.EndLayer(1f);
        mixer.Apply();

        Assert.Equal(0, box.Writes);
    }
}
