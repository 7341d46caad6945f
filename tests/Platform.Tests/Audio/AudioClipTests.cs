/*
 * Checks how clips are made from interleaved sample arrays and read back through GetData. Lengths
 * and offsets count frames, one value per channel, while the arrays passed in and out hold single
 * values. Most of the expected numbers come from converting between the two.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class AudioClipTests
{
    // Three stereo frames: left = 0.1, 0.2, 0.3 and right = -0.1, -0.2, -0.3.
    private static AudioClip Stereo() => AudioClip.Create("stereo", new[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f }, 2, 8000);

    [Fact]
    public void LengthsAndFrequency_CountFramesNotValues()
    {
        // 2 seconds * 2 channels * 8000 gives 32000 values, which make 16000 frames and, at 8000
        // frames a second, a length of 2.
        var clip = AudioClip.Create("two seconds", new float[2 * 2 * 8000], 2, 8000);

        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(16000, clip.Samples);
        Assert.Equal(2f, clip.Length, 5);
    }

    [Theory]
    [InlineData(0, 2, new[] { 0.1f, -0.1f }, 2)]
    [InlineData(1, 2, new[] { 0.2f, -0.2f }, 2)]                  // a position is a frame, so it skips both channels
    [InlineData(2, 4, new[] { 0.3f, -0.3f, 0f, 0f }, 2)]          // past the end: the rest is silence
    [InlineData(3, 2, new[] { 0f, 0f }, 0)]                       // reading at the very end gives nothing
    public void GetData_ReadsInterleavedFramesFromAPosition(int offset, int bufferLength, float[] expected, int expectedCopied)
    {
        // Filled with 9 so that silence written past the end of the clip differs from elements
        // left untouched.
        var buffer = Enumerable.Repeat(9f, bufferLength).ToArray();

        int copied = Stereo().GetData(buffer, offset);

        Assert.Equal(expectedCopied, copied);
        Assert.Equal(expected, buffer);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void GetData_OutsideTheClip_IsRejected(int offset)
    {
        // The clip has three frames: offset 3 is its end and still allowed, so 4 is the first one
        // rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => Stereo().GetData(new float[2], offset));
    }

    [Fact]
    public void Create_CopiesTheSamples_SoLaterChangesToTheArrayDoNotLeakIn()
    {
        var samples = new[] { 0.5f, 0.5f };
        var clip = AudioClip.Create("copy", samples, 1, 8000);
        samples[0] = 1f;

        var buffer = new float[1];
        clip.GetData(buffer, 0);
        Assert.Equal(0.5f, buffer[0]);
    }

    [Fact]
    public void Create_RejectsValuesThatDoNotFillWholeFrames()
    {
        var error = Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 8000));
        Assert.Contains("whole frames", error.Message);
    }
}
