namespace Mindloom.Tests.Doubles;

/// <summary>One ordered record of calls shared by the doubles of a test, so that order across components shows.</summary>
internal sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    public int Count(string entry) => Entries.Count(e => e == entry);

    public void Clear() => Entries.Clear();
}
