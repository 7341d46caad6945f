/*
 * Checks that the rabbit model animates from its holder's movement, and that its kinds differ in
 * colour. The tests move the holder through Walk, which steps the engine each frame, and then read
 * the model's local height, so the hop is measured apart from the path. No test starts a hop
 * directly: pace alone has to make the rabbit hop, land or sit. HeightsWhile reduces such a walk
 * to its lowest and highest points.
 */
using HawkRun.Art;
using Platform;

namespace HawkRun.Tests.Art;

public sealed class RabbitModelTests
{
    private const float Frame = 1 / 60f;

    // Moves the rabbit along z at the given pace, one frame at a time.
    private static void Walk(ArtScene art, SceneObject rabbit, float pace, float seconds)
    {
        // Rounding keeps the frame count right when the division lands just under a whole number:
        // 0.3 seconds gives 18 frames, where a plain cast could give 17.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            rabbit.Transform.Position += new System.Numerics.Vector3(0, 0, pace * Frame);
            art.Engine.Step(Frame);
        }
    }

    private static (float Lowest, float Highest) HeightsWhile(ArtScene art, SceneObject rabbit, Transform model, float pace, float seconds)
    {
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            // Walks a single frame at a time so that the height is sampled after each step and no
            // peak is missed between samples.
            Walk(art, rabbit, pace, Frame);
            lowest = MathF.Min(lowest, model.LocalPosition.Y);
            highest = MathF.Max(highest, model.LocalPosition.Y);
        }
        return (lowest, highest);
    }

    [Fact]
    public void ARunningRabbit_HopsOffTheGroundAndLandsAgain_EveryHop_EarsSweptBackAtTheTop()
    {
        var art = new ArtScene();
        SceneObject rabbit = art.Holder();
        Transform model = RabbitModel.Build(rabbit).Transform;
        Transform ear = model.Find(RabbitModel.LeftEarName)!;

        for (int hop = 0; hop < 3; hop++)
        {
            // Reset for each hop, so a good first hop cannot hide a later one that stays low or
            // never lands.
            float highest = 0f, lowest = float.MaxValue, earAtTop = 0f, earLowest = 0f;
            for (int i = 0; i < 30; i++)
            {
                // Thirty calls cover one hop. Each asks for HopSeconds / 30, which Walk rounds to
                // whole frames, so a changed HopSeconds can shift how much of a hop the loop
                // spans.
                Walk(art, rabbit, HopWithPace.StridePace, RabbitModel.HopSeconds / 30f);
                float y = model.LocalPosition.Y;
                if (y > highest)
                {
                    highest = y;
                    // The ear's angle is taken at the same moment as the height, which ties the
                    // sweep to the top of the hop.
                    earAtTop = Quat.ToEuler(ear.LocalRotation).X;
                }
                if (y < lowest)
                {
                    lowest = y;
                    earLowest = Quat.ToEuler(ear.LocalRotation).X;
                }
            }
            Assert.True(highest > RabbitModel.HopHeight * 0.9f, $"hop {hop} rose only {highest:0.00}");
            Assert.True(lowest < 0.02f, $"hop {hop} never came back down (lowest {lowest:0.00})");
            // Euler x of a backward tilt reads as 360 minus the angle; more swept back is smaller.
            Assert.True(earAtTop < earLowest - 10f, $"hop {hop}: ears at the top {earAtTop:0} should tilt further back than on the ground {earLowest:0}");
        }
    }

    [Fact]
    public void AStillRabbit_Sits_AndOneThatStopsMidHop_LandsAndThenSits()
    {
        var art = new ArtScene();
        SceneObject rabbit = art.Holder();
        Transform model = RabbitModel.Build(rabbit).Transform;

        Assert.True(HeightsWhile(art, rabbit, model, 0f, 1f).Highest < 0.01f, "a rabbit standing still should sit");

        // Stops the walk 30% into a hop, so the rabbit is airborne when its pace drops to zero.
        Walk(art, rabbit, HopWithPace.StridePace, RabbitModel.HopSeconds * 0.3f);
        Assert.True(model.LocalPosition.Y > 0.1f, "the rabbit should be in the air a third into its hop");
        // Standing still for a whole hop's time leaves room to finish the landing before the
        // heights are measured.
        Walk(art, rabbit, 0f, RabbitModel.HopSeconds);

        var (lowest, highest) = HeightsWhile(art, rabbit, model, 0f, 1f);
        Assert.True(highest < 0.01f, $"having stopped, the rabbit should sit on the ground, it rose to {highest:0.00}");
        Assert.True(lowest > -0.01f);
    }

    [Theory]
    [InlineData(1.2f, 2.5f)]
    [InlineData(2.5f, 5f)]
    public void AFasterRabbit_HopsMoreOften(float slowerPace, float fasterPace)
    {
        // Builds a new scene for each pace, so both counts start from a sitting rabbit and run for
        // the same number of frames.
        int HopsIn(float pace, float seconds)
        {
            var art = new ArtScene();
            SceneObject rabbit = art.Holder();
            Transform model = RabbitModel.Build(rabbit).Transform;
            int landings = 0;
            bool airborne = false;
            for (int i = 0; i < (int)(seconds / Frame); i++)
            {
                Walk(art, rabbit, pace, Frame);
                // Two thresholds count each hop once: above 0.1 the rabbit is airborne, and only a
                // drop below 0.02 after that is a landing. Heights in between change nothing, so
                // wobble near the ground adds no landings.
                if (model.LocalPosition.Y > 0.1f) airborne = true;
                else if (airborne && model.LocalPosition.Y < 0.02f)
                {
                    airborne = false;
                    landings++;
                }
            }
            return landings;
        }

        Assert.True(HopsIn(fasterPace, 4f) > HopsIn(slowerPace, 4f));
    }

    [Theory]
    [InlineData(RabbitKind.Ordinary, RabbitKind.Special)]
    [InlineData(RabbitKind.Ordinary, RabbitKind.Uncatchable)]
    [InlineData(RabbitKind.Ordinary, RabbitKind.Hideable)]
    [InlineData(RabbitKind.Special, RabbitKind.Uncatchable)]
    public void RabbitKinds_WearClearlyDifferentCoats(RabbitKind one, RabbitKind other)
    {
        Color a = RabbitModel.FurOf(one), b = RabbitModel.FurOf(other);
        // Sums the differences of the three colour channels. Coats 0.1 apart in each channel reach
        // 0.3 and pass; 0.08 apart in each gives 0.24 and fails.
        float difference = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

        Assert.True(difference > 0.25f, $"{one} and {other} coats differ by only {difference:0.00}");
    }
}
