namespace Quillmere.Sandbox.Publishing;

/// <summary>
/// A file that gets its name once it is whole, so that a running server or launcher never reads half of it. Unlike the engine's
/// atomic write it is not flushed to disk, and the name may depend on what was written.
/// </summary>
internal sealed class DraftFile(string folder) : IDisposable
{
    public FileStream Stream { get; } = File.Create(Path.Join(Directory.CreateDirectory(folder).FullName, $".{Guid.NewGuid():N}.tmp"));

    public void MoveTo(string path)
    {
        Stream.Dispose();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Move(Stream.Name, path, overwrite: true);
    }

    public void Dispose()
    {
        Stream.Dispose();
        File.Delete(Stream.Name);
    }
}
