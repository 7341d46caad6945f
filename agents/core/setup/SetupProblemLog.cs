using Platform;

namespace Mindloom;

/// <summary>
/// Writes agents' set-up problems to the engine log as warnings, each distinct line once per engine: copies of one
/// template (a level's prey, say) share their problems, and one line says it for all of them.
/// </summary>
public sealed class SetupProblemLog : EngineSystem
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    /// <summary>Logs each problem not logged before; returns how many lines it wrote.</summary>
    public int Write(IEnumerable<SetupProblem> problems, string source)
    {
        int written = 0;
        foreach (var problem in problems)
        {
            string line = problem.ToString();
            if (!_written.Add(line)) continue;
            Engine.Log.Warning(line, source);
            written++;
        }
        return written;
    }
}
