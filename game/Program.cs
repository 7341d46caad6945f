namespace HawkRun;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Hawk Run");
        return 0;
    }
}
