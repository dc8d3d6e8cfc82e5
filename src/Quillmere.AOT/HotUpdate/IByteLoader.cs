namespace Quillmere.AOT.HotUpdate;

public interface IByteLoader
{
    /// <summary>
    /// Fetches an http or https URL whole, and reads anything else as a local file. The bytes are not proven: hash what you receive.
    /// The launcher's own loaders read at most <see cref="DownloadLimits.WholeBodyBytes"/> this way.
    /// </summary>
    Task<byte[]> LoadBytesAsync(string uriOrPath);

    /// <summary>
    /// Loads like the other overload, but a result longer than <paramref name="maxBytes"/> fails with a
    /// <see cref="ByteLimitExceededException"/> (possibly wrapped), and no bytes (null) come back as they are. A negative limit is 0.
    /// This default can only look at the whole result; the launcher's own loaders stop while the body streams, once one byte past the
    /// limit has arrived.
    /// </summary>
    async Task<byte[]> LoadBytesAsync(string uriOrPath, long maxBytes) =>
        ByteLimitExceededException.Within(await LoadBytesAsync(uriOrPath), uriOrPath, maxBytes);
}
