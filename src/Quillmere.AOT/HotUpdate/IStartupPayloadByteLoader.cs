namespace Quillmere.AOT.HotUpdate;

/// <summary>A byte loader that can tell content from the small documents that describe it.</summary>
public interface IStartupPayloadByteLoader : IByteLoader
{
    /// <summary>Loads like any other load, but fetching the bytes counts as the launch's download stage.</summary>
    Task<byte[]> LoadPayloadBytesAsync(string url);

    /// <summary>
    /// Loads like the other overload, but a result longer than <paramref name="maxBytes"/> fails with a
    /// <see cref="ByteLimitExceededException"/> (possibly wrapped), and no bytes (null) come back as they are. A negative limit is 0.
    /// This default can only look at the whole result; the launcher's own loader stops while the body streams, once one byte past the
    /// limit has arrived.
    /// </summary>
    async Task<byte[]> LoadPayloadBytesAsync(string url, long maxBytes) =>
        ByteLimitExceededException.Within(await LoadPayloadBytesAsync(url), url, maxBytes);
}
