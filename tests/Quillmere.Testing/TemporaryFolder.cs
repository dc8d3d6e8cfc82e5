namespace Quillmere.Testing;

/// <summary>A real folder that is deleted with everything in it.</summary>
public sealed class TemporaryFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("quillmere-test-").FullName;

    /// <summary>The full path of something inside, which need not exist.</summary>
    public string this[string relativePath] => System.IO.Path.Combine(Path, relativePath);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A worker of the finished test may still be writing; the system clears what is left.
        }
    }
}
