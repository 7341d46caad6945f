using Platform.Animation;

namespace Platform.Tests.Animation;

public class ClipTimeTests
{
    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 4f, 0f)]          // exactly two loops: back at the start
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]     // backwards play wraps from the end
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]  // on the way back
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]  // second forward pass
    [InlineData(WrapMode.Once, 3f, 2f)]
    [InlineData(WrapMode.ClampForever, 30f, 2f)]
    [InlineData(WrapMode.Default, -1f, 0f)]
    public void Wrap_MapsRunningTimeOntoTheClip(WrapMode mode, float time, float expected)
    {
        Assert.Equal(expected, ClipTime.Wrap(time, 2f, mode), 4);
    }

    [Fact]
    public void Wrap_OfAnEmptyClip_IsAlwaysZero()
    {
        Assert.Equal(0f, ClipTime.Wrap(5f, 0f, WrapMode.Loop));
    }
}
