namespace Platform.Hosting;

/// <summary>
/// The one frame loop of every host, with a window or without: configure the engine, load the first scene, then
/// step frame after frame until the application quits, a signal arrives, the frame says stop (the window was closed)
/// or the <c>--seconds</c> limit of unscaled time has passed. The components always get their quit call, even when
/// the host itself fails.
/// </summary>
public static class HostLoop
{
    private const string LogSource = "Host";

    public static void Run(HostSession session, IHostFrame frame)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(frame);
        var engine = session.Engine;
        var signals = session.Signals;
        float? limit = session.CommandLine.QuitAfterSeconds;
        try
        {
            session.ConfigureEngine();
            frame.Open(engine);
            engine.Log.Info($"{frame.Description}, scene {session.SceneName}", LogSource);
            engine.Scenes.LoadNow(session.SceneName);
            while (!engine.Application.IsQuitting)
            {
                if (frame.StopReason is { } reason)
                {
                    engine.Log.Info(reason, LogSource);
                    break;
                }
                if (signals.QuitRequested)
                {
                    engine.Log.Info($"{signals.SignalName} received: quitting", LogSource);
                    break;
                }
                engine.Step(frame.BeginFrame());
                frame.EndFrame();
                if (limit.HasValue && engine.Time.UnscaledTime >= limit.Value) break;
            }
        }
        finally
        {
            // Quitting is when saved data is written.
            engine.RaiseQuit();
            frame.Close();
        }
    }
}
