using HawkRun.Art;
using Platform;

namespace HawkRun.Tests.Art;

public sealed class RabbitModelTests
{
    [Fact]
    public void ARabbit_HopsOffTheGroundAndLandsAgain_EveryHop_EarsSweptBackAtTheTop()
    {
        var art = new ArtScene();
        SceneObject rabbit = art.Holder();
        Transform model = RabbitModel.Build(rabbit).Transform;
        Transform ear = model.Find(RabbitModel.LeftEarName)!;

        for (int hop = 0; hop < 3; hop++)
        {
            float highest = 0f, lowest = float.MaxValue, earAtTop = 0f, earLowest = 0f;
            for (int i = 0; i < 30; i++)
            {
                art.RunFor(RabbitModel.HopSeconds / 30f);
                float y = model.LocalPosition.Y;
                if (y > highest)
                {
                    highest = y;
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

    [Theory]
    [InlineData(RabbitKind.Ordinary, RabbitKind.Special)]
    [InlineData(RabbitKind.Ordinary, RabbitKind.Uncatchable)]
    [InlineData(RabbitKind.Ordinary, RabbitKind.Hideable)]
    [InlineData(RabbitKind.Special, RabbitKind.Uncatchable)]
    public void RabbitKinds_WearClearlyDifferentCoats(RabbitKind one, RabbitKind other)
    {
        Color a = RabbitModel.FurOf(one), b = RabbitModel.FurOf(other);
        float difference = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

        Assert.True(difference > 0.25f, $"{one} and {other} coats differ by only {difference:0.00}");
    }
}
