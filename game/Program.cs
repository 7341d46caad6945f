/*
 * Starts the game through the desktop host, giving it the options and a callback that registers
 * the scenes. DefaultScene is just a name, so Level01Scene has to stay among those registered. The
 * "agents" counter searches the active scene afresh whenever it is evaluated.
 */
using HawkRun.Demo;
using HawkRun.Scenes;
using Mindloom;
using Platform.Desktop;
using Platform.Hosting;

namespace HawkRun;

public static class Program
{
    public static int Main(string[] args) => DesktopHost.Run(args, new HostOptions
    {
        Title = "Hawk Run",
        ApplicationName = "HawkRun",
        DefaultScene = Level01Scene.Name,
        DebugCounters = { ("agents", engine => engine.ActiveScene.FindObjectsOfType<Zoziruzav>().Length) },
        Flags = { HostFlag.Switch(Play.Autopilot.CommandLineFlag, "let the game play itself (headless or in the window)", Play.Autopilot.Attach) },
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
