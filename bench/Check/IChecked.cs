namespace Bench.Check;

/// <summary>A harness with a quick version that `check` runs against the harness's written goals.</summary>
public interface IChecked
{
    string Name { get; }
    void Check(CheckRun run);
}
