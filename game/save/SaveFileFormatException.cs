namespace HawkRun.Save;

/// <summary>The save file is not a store this game wrote: damaged, cut short, another graph, or sizes no store has.</summary>
public sealed class SaveFileFormatException : Exception
{
    public SaveFileFormatException(string message) : base(message) { }

    public SaveFileFormatException(string message, Exception inner) : base(message, inner) { }
}
