using Platform.Audio;
using Platform.Desktop.Audio;
using Platform.Hosting;

namespace Platform.Desktop;

/// <summary>
/// Runs an application in a native window, or headless with <c>--headless</c>: <see cref="HostRunner"/> with the
/// desktop window. Exit codes are <see cref="HostRunner"/>'s.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = HostRunner.ExitOk;
    public const int ExitFailure = HostRunner.ExitFailure;
    public const int ExitUsage = HostRunner.ExitUsage;

    public const string NoDisplayMessage = "no display: run with --headless or under a virtual screen";

    public static int Run(string[] args, HostOptions options, Action<SceneManager> registerScenes) =>
        HostRunner.Run(args, options, registerScenes, new DesktopWindow());

    /// <summary>
    /// The one place where sound is set up. Without a sound card the backend stays silent by itself, so a window run
    /// never fails over sound; without a window the engine's silent backend stays in place.
    /// </summary>
    internal static void InitialiseAudio(Engine engine) =>
        engine.GetSystem<AudioWorld>().SetBackend(new RaylibAudioBackend(engine.Log));

    internal static void ShutdownAudio(Engine engine)
    {
        var world = engine.GetSystem<AudioWorld>();
        if (world.Backend is not RaylibAudioBackend device) return;
        world.SetBackend(new NullAudioBackend());
        device.Dispose();
    }
}
