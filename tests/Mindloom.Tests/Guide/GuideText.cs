namespace Mindloom.Tests.Guide;

/// <summary>
/// The library guide (agents/README.md) and the test sources that run its code: a guide block marked
/// <c>&lt;!-- snippet: id --&gt;</c> is the code between <c>#region snippet id</c> and <c>#endregion</c> in the tests
/// (several regions of one id join in file order); a region named <c>id/part</c> is a stretch of block <c>id</c>.
/// </summary>
internal static class GuideText
{
    private const string SnippetMark = "<!-- snippet: ";
    private const string OutputMark = "<!-- output: ";
    private const string RegionMark = "#region snippet ";

    public static string RepositoryRoot { get; } = FindRoot();

    public static string ReadmePath => Path.Combine(RepositoryRoot, "agents", "README.md");

    /// <summary>The guide's marked code blocks by id.</summary>
    public static Dictionary<string, string[]> Snippets() => MarkedBlocks(SnippetMark);

    /// <summary>The guide's marked output blocks by id.</summary>
    public static Dictionary<string, string[]> Outputs() => MarkedBlocks(OutputMark);

    /// <summary>The test sources' snippet regions by id, with the using directives of the file each came from.</summary>
    public static Dictionary<string, (string[] Lines, string[] Usings)> Regions()
    {
        var regions = new Dictionary<string, (List<string> Lines, HashSet<string> Usings)>(StringComparer.Ordinal);
        var testsFolder = Path.Combine(RepositoryRoot, "tests", "Mindloom.Tests");
        foreach (var file in Directory.EnumerateFiles(testsFolder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            var usings = lines.Where(IsUsingDirective).Select(l => l.Trim()).ToHashSet(StringComparer.Ordinal);
            string? open = null;
            foreach (var line in lines)
            {
                var trimmed = line.Trim();
                if (trimmed.StartsWith(RegionMark, StringComparison.Ordinal))
                {
                    open = trimmed[RegionMark.Length..].Trim();
                    if (!regions.ContainsKey(open)) regions[open] = (new List<string>(), new HashSet<string>(StringComparer.Ordinal));
                    regions[open].Usings.UnionWith(usings);
                }
                else if (open is not null && trimmed.StartsWith("#endregion", StringComparison.Ordinal)) open = null;
                else if (open is not null) regions[open].Lines.Add(line);
            }
        }
        return regions.ToDictionary(r => r.Key, r => (r.Value.Lines.ToArray(), r.Value.Usings.Order(StringComparer.Ordinal).ToArray()));
    }

    /// <summary>Lines to compare: trimmed, blank ones left out, so indentation and spacing do not count.</summary>
    public static string[] Normalise(IEnumerable<string> lines) =>
        lines.Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();

    public static bool IsUsingDirective(string line)
    {
        var trimmed = line.Trim();
        return trimmed.StartsWith("using ", StringComparison.Ordinal) && trimmed.EndsWith(';') && !trimmed.Contains('=')
               && !trimmed.Contains('(');
    }

    private static Dictionary<string, string[]> MarkedBlocks(string mark)
    {
        var blocks = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var lines = File.ReadAllLines(ReadmePath);
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith(mark, StringComparison.Ordinal)) continue;
            string id = lines[i][mark.Length..].Replace("-->", "", StringComparison.Ordinal).Trim();
            int start = i + 1;
            while (start < lines.Length && !lines[start].StartsWith("```", StringComparison.Ordinal)) start++;
            int end = start + 1;
            while (end < lines.Length && !lines[end].StartsWith("```", StringComparison.Ordinal)) end++;
            blocks[id] = lines[(start + 1)..end];
        }
        return blocks;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HawkRun.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository (HawkRun.slnx) is not above " + AppContext.BaseDirectory);
    }
}
