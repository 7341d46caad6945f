/*
 * Checks the gain curves between distances 1 and 11, where linear falls as (11 - d) / 10, so 6
 * gives 0.5, and logarithmic as 1 / d, so 4 gives 0.25 and 50 counts as 11.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class AudioRolloffTests
{
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]    // inside the minimum distance
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0f)]     // at the maximum distance: silent
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 1f / 11f)] // held from the maximum distance on
    public void Gain_FallsWithDistanceByMode(AudioRolloffMode mode, float distance, float expected)
    {
        Assert.Equal(expected, AudioRolloff.Gain(mode, distance, 1f, 11f), 4);
    }
}
