using HawkRun.Demo;
using HawkRun.Scenes;
using Mindloom;
using Platform.Desktop;

namespace HawkRun;

public static class Program
{
    public static int Main(string[] args) =>
        DesktopHost.Run(args, new HostOptions
        {
            Title = "Hawk Run",
            ApplicationName = "HawkRun",
            DefaultScene = Level01Scene.Name,
            DebugCounters = { ("agents", engine => engine.ActiveScene.FindObjectsOfType<Zoziruzav>().Length) },
        }, scenes =>
        {
            Level01Scene.Register(scenes);
            DemoScene.Register(scenes);
            Art.ArtPreviewScene.Register(scenes);
            HawkRun.Sandbox.SandboxScene.Register(scenes);
        });
}
