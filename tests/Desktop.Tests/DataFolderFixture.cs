namespace Desktop.Tests;

/// <summary>A data folder of the test's own for the game or host it starts: made empty before the test, gone after it.</summary>
public abstract class DataFolderFixture : IDisposable
{
    protected DataFolderFixture(string prefix)
    {
        Folder = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    protected string Folder { get; }

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
