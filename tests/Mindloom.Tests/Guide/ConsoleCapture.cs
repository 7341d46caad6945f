namespace Mindloom.Tests.Guide;

/// <summary>Tests that print to the console as the guide's programs do; they run alone, since the console is shared.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCapture
{
    public const string Name = "Console output";

    /// <summary>Sends standard output to a buffer until the returned scope ends.</summary>
    public static Scope Start() => new();

    public sealed class Scope : IDisposable
    {
        private readonly TextWriter _previous = Console.Out;
        private readonly StringWriter _buffer = new();

        internal Scope() => Console.SetOut(_buffer);

        public string[] Lines => _buffer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

        public void Dispose() => Console.SetOut(_previous);
    }
}
