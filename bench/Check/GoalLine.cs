namespace Bench.Check;

/// <summary>One written goal of `check` and what this run measured for it.</summary>
public sealed record GoalLine(string Harness, string Goal, string Figure, string Limit, bool Holds)
{
    public override string ToString() => $"{(Holds ? "holds " : "MISSED")}  {Harness,-18} {Goal}: {Figure} (goal {Limit})";
}
