/*
 * Tests the clip player and pose mixer together without an engine or scene, writing into a plain
 * value box. The fixture registers two clips on the same property and runs one frame per step:
 * advance time, sample, apply, then retire finished clips. Tests choose clips on the player, step
 * the fixture and compare the blended value it returns.
 */
using Platform.Animation;

namespace Platform.Tests.Animation;

public class ClipPlayerTests
{
    private static readonly TrackProperty Height = new("height", TrackValueKind.Float);

    /// <summary>A player whose clips animate one box; "ramp" goes 0 -> 10 over 1 s, "high" holds 20.</summary>
    private sealed class Fixture
    {
        public readonly ClipPlayer Player = new();
        public readonly PoseMixer Mixer = new();
        public readonly TrackBox Box = new();
        /// <summary>
        /// Maps each clip state to the mixer slots its tracks write to, in the form that Sample
        /// asks for.
        /// </summary>
        private readonly Dictionary<AnimationClipState, int[]> _slots = new();

        public Fixture(WrapMode rampWrap = WrapMode.Loop)
        {
            Add(new AnimationClip("ramp", rampWrap).AddKeys("", Height, (0f, 0f), (1f, 10f)));
            Add(new AnimationClip("high", WrapMode.Loop).AddKeys("", Height, (0f, 20f), (1f, 20f)));
        }

        private void Add(AnimationClip clip)
        {
            var state = Player.Add(clip, clip.Name);
            // Both clips target the same box and property, which is what allows the mixer to blend
            // them into one value. The array has one entry because each clip has one track.
            _slots[state] = new[] { Mixer.SlotFor(Box, Height, Box) };
        }

        /// <summary>
        /// Runs one frame and returns the resulting value. The order matters: Retire comes last so
        /// that a clip reaching its end is still sampled on its last frame before it is stopped and
        /// rewound.
        /// </summary>
        public float Step(float seconds)
        {
            Player.Update(seconds);
            Mixer.BeginFrame();
            Player.Sample(Mixer, s => _slots[s]);
            Mixer.Apply();
            Player.Retire();
            return Box.Value.X;
        }
    }

    [Fact]
    public void CrossFade_BlendsOverTheFadeLength_ThenStopsTheClipItLeft()
    {
        var fixture = new Fixture();
        fixture.Player.Play("ramp");
        fixture.Step(0.5f); // ramp at 5

        fixture.Player.CrossFade("high", 0.3f);
        // The ramp keeps running while it fades out: 0.65 s gives 6.5. Halfway through the 0.3 s
        // fade both clips weigh the same, so the result is (6.5 + 20) / 2 = 13.25.
        float midway = fixture.Step(0.15f);  // ramp at 6.5, half weight each

        Assert.Equal((6.5f + 20f) / 2f, midway, 3);
        Assert.Equal(20f, fixture.Step(0.15f), 3);
        Assert.False(fixture.Player.IsPlaying("ramp"));
        Assert.Equal(0f, fixture.Player["ramp"]!.Time); // stopped clips rewind
        Assert.True(fixture.Player.IsPlaying("high"));
    }

    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 2.5f, true, 1.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f, true, 1.25f)]
    [InlineData(WrapMode.ClampForever, 1.25f, 10f, true, 1.25f)]
    [InlineData(WrapMode.Once, 1.25f, 10f, false, 0f)]      // ends on its last frame, then stops and rewinds
    [InlineData(WrapMode.Default, 1.25f, 10f, false, 0f)]   // the player's default is Once
    [InlineData(WrapMode.Once, 0.5f, 5f, true, 0.5f)]
    public void WrapMode_DecidesWhatHappensAfterTheEnd(WrapMode wrapMode, float seconds, float expectedValue, bool stillPlaying, float expectedNormalizedTime)
    {
        var fixture = new Fixture(wrapMode);
        fixture.Player.Play("ramp");

        float value = 0f;
        // Five steps of 0.25 s reach 1.25 s on a 1 s clip. Loop wraps to 0.25 and gives 2.5,
        // PingPong runs back to 0.75 and gives 7.5, and ClampForever stays at 10. Normalized time
        // still counts on to 1.25 for these three.
        for (int i = 0; i < 5; i++) value = fixture.Step(seconds / 5f);

        Assert.Equal(expectedValue, value, 3);
        Assert.Equal(stillPlaying, fixture.Player.IsPlaying("ramp"));
        Assert.Equal(expectedNormalizedTime, fixture.Player["ramp"]!.NormalizedTime, 3);
    }

    [Fact]
    public void Play_OfAPlayingClipKeepsItsTime_AndStopRewinds()
    {
        var fixture = new Fixture();
        fixture.Player.Play("ramp");
        fixture.Step(0.4f);

        // Playing a clip that is already playing must not restart it.
        fixture.Player.Play("ramp");
        Assert.Equal(0.4f, fixture.Player["ramp"]!.Time, 4);

        fixture.Player.Stop("ramp");
        Assert.False(fixture.Player.IsPlayingAny);
        // No step follows this call, so the time of 0 checked below comes from the rewind done by
        // Stop.
        fixture.Player.Play("ramp");
        Assert.Equal(0f, fixture.Player["ramp"]!.Time);
    }

    [Fact]
    public void Speed_ScalesTheClipsTime()
    {
        var fixture = new Fixture();
        fixture.Player["ramp"]!.Speed = 0.5f;
        fixture.Player.Play("ramp");

        // Half a second at half speed is 0.25 s of clip time, where the ramp stands at 2.5.
        Assert.Equal(2.5f, fixture.Step(0.5f), 3);
    }

    [Fact]
    public void UnknownClipNames_PlayNothing()
    {
        var fixture = new Fixture();

        // An unknown name is reported through the return value, not by an exception, and starts no
        // clip.
        Assert.False(fixture.Player.Play("missing"));
        Assert.False(fixture.Player.CrossFade("missing"));
        Assert.False(fixture.Player.IsPlayingAny);
    }
}
