namespace Bench;

/// <summary>Reads a harness's optional numeric arguments.</summary>
public static class HarnessArgs
{
    /// <summary>Argument <paramref name="index"/> as a whole number, or <paramref name="fallback"/> when it is missing or not one.</summary>
    public static int Int(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], out int value) ? value : fallback;
}
