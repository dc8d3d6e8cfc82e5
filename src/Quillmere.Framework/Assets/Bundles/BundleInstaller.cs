using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Quillmere.Framework.Assets;

/// <summary>Brings remote bundles into the cache. All of it runs on worker threads, so a download never waits for a frame.</summary>
internal sealed class BundleInstaller(BundleCache cache, Downloader downloader)
{
    private readonly ConcurrentDictionary<BundleDigest, Task> installing = new();

    /// <summary>The path of a proven copy, downloaded unless the cache holds one.</summary>
    public async Task<string> InstallAsync(string url, BundleDigest digest, DownloadMeter meter, CancellationToken ct)
    {
        // Operations that want the same bundle take turns rather than share a task: one giving up must not fail the other.
        var turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        while (installing.GetOrAdd(digest, turn.Task) is var current && current != turn.Task)
            await current.WaitAsync(ct);

        try
        {
            var isMissing = !cache.Holds(digest);
            if (isMissing)
                await DownloadAsync(url, digest, meter, ct);
            meter.Settle(digest, downloadedHere: isMissing);
            return cache.PathOf(digest);
        }
        finally
        {
            installing.TryRemove(digest, out _);
            turn.SetResult();
        }
    }

    private async Task DownloadAsync(string url, BundleDigest expected, DownloadMeter meter, CancellationToken ct)
    {
        meter.Expect([expected]);
        using var arriving = new ArrivingFile(cache, meter);
        await downloader.GetAsync(url, expected.Size, arriving.Append, ct);
        arriving.Admit(expected, url);
    }

    /// <summary>
    /// A temporary file that is hashed as it grows. It is created with the first bytes: thousands may be waiting their turn.
    /// </summary>
    private sealed class ArrivingFile(BundleCache cache, DownloadMeter meter) : IDisposable
    {
        private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private FileStream? file;
        private long size;

        public void Append(ReadOnlySpan<byte> bytes)
        {
            file ??= new FileStream(cache.NewTemporaryPath(), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            file.Write(bytes);
            hash.AppendData(bytes);
            size += bytes.Length;
            meter.Advance(bytes.Length);
        }

        public void Admit(BundleDigest expected, string url)
        {
            var sha256 = Convert.ToHexStringLower(hash.GetCurrentHash());
            if (file is null || size != expected.Size || sha256 != expected.Sha256)
            {
                throw new InvalidDataException(
                    $"The download is not the expected bundle: {url} expected={expected.Size}:{expected.Sha256} actual={size}:{sha256}");
            }

            file.Dispose();
            cache.Admit(file.Name, expected);
            file = null;
        }

        public void Dispose()
        {
            hash.Dispose();
            if (file is null)
                return;

            file.Dispose();
            File.Delete(file.Name);
        }
    }
}
