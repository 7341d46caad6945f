namespace Platform.Hosting;

/// <summary>
/// What <see cref="HostLoop"/> drives besides the engine: a window, or nothing at all. The loop calls it on the
/// engine's thread, in this order: <see cref="Open"/>, then per frame <see cref="StopReason"/>,
/// <see cref="BeginFrame"/>, the engine's step, <see cref="EndFrame"/>; after the quit calls, <see cref="Close"/>.
/// </summary>
public interface IHostFrame
{
    /// <summary>Names the run in the log's start line ("Headless", "Window 1280x720").</summary>
    string Description { get; }

    /// <summary>Why the loop stops before the next frame (say, the window was closed); null to go on.</summary>
    string? StopReason { get; }

    /// <summary>Once the engine is configured, before the first scene loads: set up what the run needs (sound).</summary>
    void Open(Engine engine);

    /// <summary>Everything before the step (window keys, focus, size); returns the frame's length in real seconds.</summary>
    float BeginFrame();

    /// <summary>Everything after the step: drawing, and keeping to real time.</summary>
    void EndFrame();

    /// <summary>After the quit calls, also when the loop failed: let go of what <see cref="Open"/> took.</summary>
    void Close();
}
