namespace Quillmere.AOT.HotUpdate;

/// <summary>A byte loader that can tell content from the small documents that describe it.</summary>
public interface IStartupPayloadByteLoader : IByteLoader
{
    /// <summary>Loads like any other load, but fetching the bytes counts as the launch's download stage.</summary>
    Task<byte[]> LoadPayloadBytesAsync(string url);
}
