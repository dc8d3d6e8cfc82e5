namespace Quillmere.AOT.HotUpdate;

public interface IByteLoader
{
    /// <summary>
    /// Fetches an http or https URL whole, and reads anything else as a local file. The bytes are not proven: hash what you receive.
    /// At most <see cref="DownloadLimits.WholeBodyBytes"/> are read.
    /// </summary>
    Task<byte[]> LoadBytesAsync(string uriOrPath) => LoadBytesAsync(uriOrPath, DownloadLimits.WholeBodyBytes);

    /// <summary>
    /// Loads like the other overload, but a body that announces or brings more than <paramref name="maxBytes"/> fails with a
    /// <see cref="ByteLimitExceededException"/> (possibly wrapped) once one byte past the limit has arrived. A negative limit is 0.
    /// </summary>
    Task<byte[]> LoadBytesAsync(string uriOrPath, long maxBytes);
}
