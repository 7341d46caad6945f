/*
 * Builds short clips with the synthesizer and judges them by measurement instead of stored
 * samples. Pitch is read as the number of upward zero crossings, one per cycle, so a one-second
 * tone should give about its frequency in hertz. Level is read from absolute sample values.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class SoundSynthTests
{
    private static float[] Samples(AudioClip clip)
    {
        // Samples counts frames, so the channel count is needed to size the buffer.
        var buffer = new float[clip.Samples * clip.Channels];
        clip.GetData(buffer, 0);
        return buffer;
    }

    /// <summary>
    /// A wave that starts at zero has no negative value before it, so its first rise is not
    /// counted; callers allow for such small differences.
    /// </summary>
    private static int UpwardZeroCrossings(ReadOnlySpan<float> samples)
    {
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) crossings++;
        return crossings;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Triangle, 300f)]
    [InlineData(Waveform.Sawtooth, 220f)]
    public void Tone_HasItsPitch(Waveform waveform, float hertz)
    {
        var clip = new SoundSynth(1f, 22050).Tone(hertz, waveform).Build("tone");

        Assert.InRange(UpwardZeroCrossings(Samples(clip)), hertz - 2, hertz + 2);
        Assert.Equal(22050, clip.Samples);
        Assert.Equal(1, clip.Channels);
    }

    [Fact]
    public void Chirp_RisesInPitch()
    {
        var samples = Samples(new SoundSynth(1f).Chirp(200f, 1600f).Build("sweep"));
        int half = samples.Length / 2;

        // Even a linear sweep would average 550 Hz and then 1250 Hz, a ratio of about 2.3, so a
        // factor of 2 leaves room.
        Assert.True(UpwardZeroCrossings(samples.AsSpan(half)) > 2 * UpwardZeroCrossings(samples.AsSpan(0, half)));
    }

    [Fact]
    public void Noise_IsRepeatablePerSeed_AndTheLowPassSoftensIt()
    {
        float[] Noise(int seed, float? cutoff) => Samples(new SoundSynth(0.5f).Noise(0.5f, seed, cutoff).Build("noise"));

        Assert.Equal(Noise(7, null), Noise(7, null));
        Assert.NotEqual(Noise(7, null), Noise(8, null));
        Assert.True(UpwardZeroCrossings(Noise(7, 500f)) * 2 < UpwardZeroCrossings(Noise(7, null)));
    }

    [Fact]
    public void Envelope_RisesThroughItsAttack_AndFadesToSilence()
    {
        // A square wave is at full magnitude throughout, so its absolute samples show the envelope
        // directly.
        var clip = new SoundSynth(1f, 8000).Tone(100f, Waveform.Square, 1f, new Envelope(0.5f, 0f, 1f, 0.25f)).Build("shaped");
        var samples = Samples(clip);

        Assert.True(MathF.Abs(samples[400]) < 0.15f);                      // 0.05 s into a 0.5 s attack
        Assert.True(MathF.Abs(samples[5000]) > 0.95f);                     // held at full level
        Assert.True(MathF.Abs(samples[^2]) < 0.01f);                       // released by the end
    }

    [Fact]
    public void Build_ScalesALoudMixDownInsteadOfClipping()
    {
        var samples = Samples(new SoundSynth(0.2f).Tone(100f, gain: 1f).Tone(100f, gain: 1f).Build("loud"));

        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.99f, 1f);
        // A sine spends under 3% of its time above 0.999, below the 5% limit; clipping a doubled
        // sine would put about two thirds of the samples there.
        Assert.True(samples.Count(s => MathF.Abs(s) > 0.999f) < samples.Length / 20); // still a sine, not a square
    }
}
