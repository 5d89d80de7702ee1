namespace Ragbrawl.Tests.Services;

/// <summary>A fresh folder under the system's temp folder, removed when the test ends.</summary>
public sealed class TempDir : IDisposable
{
    /// <param name="under">The folder to make it in; null: the system's temp folder.</param>
    public TempDir(string? under = null)
    {
        Path = System.IO.Path.Combine(under ?? System.IO.Path.GetTempPath(), "ragbrawl-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
