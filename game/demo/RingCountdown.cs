using Platform;
using Platform.UI;

namespace HawkRun.Demo;

/// <summary>Empties its image over a few seconds of real time, then starts again.</summary>
internal sealed class RingCountdown : Component
{
    private UiImage _image = null!;

    public float Seconds { get; set; } = 5f;

    protected override void OnCreated() => _image = Owner.GetComponent<UiImage>()!;

    protected override void OnFrame() =>
        _image.FillAmount = 1f - MathX.Repeat(Time.UnscaledTime, Seconds) / Seconds;
}
