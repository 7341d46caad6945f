using HawkRun.Demo;
using Platform.Desktop;

namespace HawkRun;

public static class Program
{
    public static int Main(string[] args) =>
        DesktopHost.Run(args, new HostOptions
        {
            Title = "Hawk Run",
            ApplicationName = "HawkRun",
            DefaultScene = DemoScene.Name,
        }, DemoScene.Register);
}
