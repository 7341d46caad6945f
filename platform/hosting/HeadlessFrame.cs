using System.Diagnostics;

namespace Platform.Hosting;

/// <summary>
/// The frame of a run without a window: fixed frames of 1/60 s. With a time limit the run is a batch job and goes as
/// fast as it can; without one it keeps to real time, so that the game's timers mean what they say.
/// </summary>
internal sealed class HeadlessFrame : IHostFrame
{
    public const float FrameSeconds = 1f / 60f;

    private readonly bool _keepToRealTime;
    private readonly Stopwatch _clock = new();
    private Engine? _engine;
    private long _frames;

    public HeadlessFrame(bool keepToRealTime) => _keepToRealTime = keepToRealTime;

    public string Description => "Headless";

    public string? StopReason => null;

    public void Open(Engine engine)
    {
        _engine = engine;
        _clock.Start();
    }

    public float BeginFrame() => FrameSeconds;

    public void EndFrame()
    {
        _frames++;
        while (_engine!.Application.TryTakeScreenshotRequest(out string? shot))
            _engine.Log.Warning($"No window to capture, so {shot} is not saved.", "Host");
        if (!_keepToRealTime) return;
        double ahead = _frames * FrameSeconds - _clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public void Close()
    {
    }
}
