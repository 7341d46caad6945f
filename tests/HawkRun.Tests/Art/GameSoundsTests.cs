/*
 * Measures the generated clips as raw samples: length, loudness, headroom, quiet edges and, for
 * the rain, a seamless loop. Samples copies a clip into an array and Rms gives its average level,
 * which the tests compare with fixed limits or with another stretch of the same clip. The last
 * test checks that clips are cached per engine by comparing references.
 */
using HawkRun.Art;
using Platform;
using Platform.Audio;

namespace HawkRun.Tests.Art;

public sealed class GameSoundsTests
{
    private static AudioClip ClipNamed(GameSounds sounds, string name) => name switch
    {
        "Catch" => sounds.Catch,
        "Crash" => sounds.Crash,
        "Dive" => sounds.Dive,
        "Click" => sounds.Click,
        "Rain" => sounds.Rain,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such sound."),
    };

    private static float[] Samples(AudioClip clip)
    {
        // The clip's sample count is per channel, so the buffer is multiplied by the channels to
        // hold the whole clip.
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        return samples;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        // Squares are summed as double so that long clips keep their precision; an empty span
        // gives 0 because the divisor is at least 1.
        foreach (float s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    [Theory]
    [InlineData("Catch", 0.2f, 0.6f)]
    [InlineData("Crash", 0.4f, 1.0f)]
    [InlineData("Dive", 0.5f, 1.2f)]
    [InlineData("Click", 0.02f, 0.1f)]
    [InlineData("Rain", 1.5f, 4f)]
    public void EverySound_IsAsLongAsItsJob_AudibleAndWithHeadroom(string name, float shortestSeconds, float longestSeconds)
    {
        AudioClip clip = ClipNamed(GameSounds.Of(new Engine()), name);
        float[] samples = Samples(clip);

        Assert.InRange(clip.Length, shortestSeconds, longestSeconds);
        Assert.True(Rms(samples) > 0.03f, $"{name} is nearly silent (rms {Rms(samples):0.000})");
        float peak = samples.Max(MathF.Abs);
        Assert.True(peak > 0.15f, $"{name} peaks at only {peak:0.00}");
        // Room left so that two sounds playing together stay under full scale.
        Assert.True(peak <= 0.9f, $"{name} peaks at {peak:0.00}, too close to clipping");
        Assert.DoesNotContain(samples, s => !float.IsFinite(s));
    }

    [Theory]
    [InlineData("Catch")]
    [InlineData("Crash")]
    [InlineData("Dive")]
    [InlineData("Click")]
    public void OneShotSounds_StartAndEndInSilence_SoTheyDoNotClick(string name)
    {
        AudioClip clip = ClipNamed(GameSounds.Of(new Engine()), name);
        float[] samples = Samples(clip);
        // At 44100 Hz, for example, this is 44 samples.
        int edge = clip.Frequency / 1000; // a millisecond

        Assert.True(samples.Take(edge).All(s => MathF.Abs(s) < 0.1f), $"{name} starts with a jump");
        Assert.True(samples.TakeLast(edge).All(s => MathF.Abs(s) < 0.05f), $"{name} is cut off at its end");
    }

    [Fact]
    public void TheRain_Loops_WithoutAFadeOrAJumpAtTheSeam()
    {
        float[] samples = Samples(GameSounds.Of(new Engine()).Rain);
        int tenth = samples.Length / 10;
        // The reference level comes from the middle fifth, 40% to 60% of the clip, away from both
        // ends; the tests below compare the first and last 2.5% with it.
        float middle = Rms(samples.AsSpan(4 * tenth, 2 * tenth));

        Assert.True(Rms(samples.AsSpan(0, tenth / 4)) > 0.7f * middle, "the loop fades in at its start");
        Assert.True(Rms(samples.AsSpan(samples.Length - tenth / 4)) > 0.7f * middle, "the loop fades out at its end");
        var steps = new float[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = samples[i] - samples[i - 1];
        // When looping, the last sample is followed by the first, so their difference is the one
        // step missing from the array above.
        float seam = MathF.Abs(samples[0] - samples[^1]);
        // Noise has the odd big step; the seam should look like an ordinary one.
        Assert.True(seam <= 2.5f * Rms(steps), $"the seam jumps {seam:0.000}, against a typical step of {Rms(steps):0.000}");
    }

    [Fact]
    public void Sounds_AreMadeOncePerEngine()
    {
        var engine = new Engine();
        GameSounds sounds = GameSounds.Of(engine);

        // Reference equality shows that a second lookup on one engine reuses the clip, while
        // another engine gets its own.
        Assert.Same(sounds.Rain, GameSounds.Of(engine).Rain);
        Assert.Same(sounds.Catch, sounds.Catch);
        Assert.NotSame(sounds.Catch, GameSounds.Of(new Engine()).Catch);
    }
}
