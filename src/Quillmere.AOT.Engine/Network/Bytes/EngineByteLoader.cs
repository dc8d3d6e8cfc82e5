using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Network;

/// <summary>The plain network byte loader, for code outside the launcher that wants a time-out of its own.</summary>
public sealed class EngineByteLoader(int timeoutSeconds = EngineByteLoader.DefaultTimeoutSeconds) : IByteLoader
{
    public const int DefaultTimeoutSeconds = HttpClientByteLoader.DefaultTimeoutSeconds;

    private readonly HttpClientByteLoader inner = new(timeoutSeconds);

    public int TimeoutSeconds => inner.TimeoutSeconds;

    public Task<byte[]> LoadBytesAsync(string uriOrPath) => inner.LoadBytesAsync(uriOrPath);

    public Task<byte[]> LoadBytesAsync(string uriOrPath, long maxBytes) => inner.LoadBytesAsync(uriOrPath, maxBytes);
}
