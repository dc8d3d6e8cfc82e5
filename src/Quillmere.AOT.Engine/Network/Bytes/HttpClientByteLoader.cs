using System.Net;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Network;

/// <summary>The innermost byte loader: a whole GET with bounded retries, or a local file. It neither proves nor caches anything.</summary>
internal sealed class HttpClientByteLoader : IByteLoader, IStartupByteDownloadProgressSource
{
    public const int DefaultTimeoutSeconds = 15;

    private const int MaxHttpAttempts = 3;
    private const int RetryDelayMilliseconds = 200;
    private const int MinConnectionsPerServer = 8;

    private readonly HttpAccess http = Engine.Current.Http;
    private readonly TimeProvider clock = Engine.Current.Clock;

    public HttpClientByteLoader(int timeoutSeconds = DefaultTimeoutSeconds)
    {
        if (timeoutSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), "Timeout must be greater than zero seconds.");

        TimeoutSeconds = timeoutSeconds;
        if (http.MaxConnectionsPerServer < MinConnectionsPerServer)
            http.MaxConnectionsPerServer = MinConnectionsPerServer;
    }

    /// <summary>Raised on the caller's context when an attempt starts, and on worker threads as bytes arrive.</summary>
    public event Action<string, long, long>? DownloadProgress;

    public int TimeoutSeconds { get; }

    public Task<byte[]> LoadBytesAsync(string uriOrPath) => LoadBytesAsync(uriOrPath, DownloadLimits.WholeBodyBytes);

    /// <summary>A local file is read inside the call, and its errors are thrown by the call.</summary>
    public Task<byte[]> LoadBytesAsync(string uriOrPath, long maxBytes)
    {
        if (string.IsNullOrWhiteSpace(uriOrPath))
            throw new ArgumentException("Byte load path is empty.", nameof(uriOrPath));
        // A size from a document may be negative; the check of that size is the caller's, so nothing is read and it fails there.
        maxBytes = Math.Max(0, maxBytes);

        return IsHttpUri(uriOrPath) ? LoadWithHttpClientAsync(uriOrPath, maxBytes) : Task.FromResult(ReadLocalFile(uriOrPath, maxBytes));
    }

    /// <summary>For browser builds, where a relative location is relative to the page.</summary>
    public static string ResolveWebGlUri(string uriOrPath, string? pageAbsoluteUrl)
    {
        if (IsHttpUri(uriOrPath) || uriOrPath.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return uriOrPath;

        return RuntimeUrlUtility.TryParseAbsoluteUri(pageAbsoluteUrl, out var page)
            ? new Uri(page, uriOrPath.Replace('\\', '/')).AbsoluteUri
            : uriOrPath;
    }

    private async Task<byte[]> LoadWithHttpClientAsync(string url, long maxBytes)
    {
        var uri = new Uri(url, UriKind.Absolute);
        for (var attempt = 1; ; attempt++)
        {
            var watchdog = new DownloadWatchdog(TimeoutSeconds, clock);
            DownloadProgress?.Invoke(url, 0, 0);
            try
            {
                return await watchdog.RunAsync(abort => FetchAsync(url, uri, maxBytes, watchdog, abort));
            }
            catch (Exception failure) when (attempt < MaxHttpAttempts && ShouldRetry(failure))
            {
                await Task.Delay(TimeSpan.FromMilliseconds(attempt * RetryDelayMilliseconds), clock);
            }
            catch (Exception failure)
            {
                throw new InvalidOperationException($"Failed to load bytes from {url}: {failure.Message}", failure);
            }
        }
    }

    private Task<byte[]> FetchAsync(string url, Uri uri, long maxBytes, DownloadWatchdog watchdog, CancellationToken abort) =>
        http.ClientWith(connectTimeout: TimeSpan.FromSeconds(TimeoutSeconds)).GetWholeBodyAsync(
            uri,
            maxBytes,
            (downloaded, total) =>
            {
                watchdog.NoteProgress();
                DownloadProgress?.Invoke(url, downloaded, total);
            },
            abort);

    private static bool ShouldRetry(Exception failure) =>
        failure is TimeoutException or HttpRequestException { StatusCode: null or >= HttpStatusCode.InternalServerError };

    private static byte[] ReadLocalFile(string uriOrPath, long maxBytes)
    {
        using var file = File.OpenRead(LocalPathOf(uriOrPath));
        if (file.Length > maxBytes)
            throw new ByteLimitExceededException($"The file {uriOrPath}", maxBytes);

        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    private static bool IsHttpUri(string text) =>
        text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private static string LocalPathOf(string uriOrPath) =>
        RuntimeUrlUtility.TryParseAbsoluteUri(uriOrPath, out var uri) && uri.IsFile ? uri.LocalPath : uriOrPath;
}
