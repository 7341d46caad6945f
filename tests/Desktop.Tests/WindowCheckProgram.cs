using Platform.Desktop;
using Platform.Hosting;

namespace Desktop.Tests;

/// <summary>
/// Lets the tests start this assembly as a program (`dotnet Desktop.Tests.dll host ...`) that runs the desktop
/// host on <see cref="KnownScenes"/>. A window test runs it in a child process: a crash in native code there
/// fails one test instead of the whole run.
/// </summary>
public static class WindowCheckProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "host")
        {
            Console.Error.WriteLine("usage: Desktop.Tests host [host options]");
            return DesktopHost.ExitUsage;
        }
        return DesktopHost.Run(args[1..], new HostOptions
        {
            Title = KnownScenes.Title,
            ApplicationName = "WindowCheck",
            DefaultScene = KnownScenes.Colours,
            VSync = false,
        }, scenes =>
        {
            KnownScenes.Register(scenes);
            GameScreens.Register(scenes);
        });
    }
}
