using HawkRun.Demo;
using HawkRun.Scenes;
using Mindloom;
using Platform.Desktop;

namespace HawkRun;

public static class Program
{
    public static int Main(string[] args)
    {
        // The host knows nothing of the autopilot; the flag is the game's own.
        bool autopilot = args.Contains(Play.Autopilot.CommandLineFlag);
        string[] hostArgs = args.Where(a => a != Play.Autopilot.CommandLineFlag).ToArray();
        return DesktopHost.Run(hostArgs, new HostOptions
        {
            Title = "Hawk Run",
            ApplicationName = "HawkRun",
            DefaultScene = Level01Scene.Name,
            DebugCounters = { ("agents", engine => engine.ActiveScene.FindObjectsOfType<Zoziruzav>().Length) },
            ConfigureEngine = autopilot ? Play.Autopilot.Attach : null,
        }, scenes =>
        {
            Level01Scene.Register(scenes);
            DemoScene.Register(scenes);
            Art.ArtPreviewScene.Register(scenes);
            HawkRun.Sandbox.SandboxScene.Register(scenes);
            Flight.FlightScene.Register(scenes);
            Formations.FormationsScene.Register(scenes);
        });
    }
}
