namespace Quillmere.AOT.HotUpdate;

public interface IByteLoader
{
    /// <summary>
    /// Fetches an http or https URL whole, and reads anything else as a local file. The bytes are not proven: hash what you receive.
    /// </summary>
    Task<byte[]> LoadBytesAsync(string uriOrPath);
}
