using System.Buffers;

namespace Quillmere.Framework.Assets;

/// <summary>Streams URLs under the request limit, the stall limit and the lowest rate. Called on worker threads.</summary>
internal sealed class Downloader(HttpAccess http, TimeProvider clock)
{
    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(30);

    /// <summary>Below this, averaged over each <see cref="StallLimit"/>, a download is not worth waiting for.</summary>
    public const int LowestBytesPerSecond = 1024;

    private const int BufferSize = 128 * 1024;

    public RequestGate Gate { get; } = new(6);

    /// <summary>
    /// Hands the body to <paramref name="receive"/> piece by piece, and never more than <paramref name="maxBytes"/> of it.
    /// </summary>
    public async Task GetAsync(string url, long maxBytes, Action<ReadOnlySpan<byte>> receive, CancellationToken ct)
    {
        await Gate.EnterAsync(ct);
        using var stall = new CancellationTokenSource(StallLimit, clock);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct, stall.Token);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            using var response = await http.Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, stop.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"The server answered {(int)response.StatusCode}: {url}", null, response.StatusCode);

            await using var body = await response.Content.ReadAsStreamAsync(stop.Token);
            var remaining = maxBytes;
            var pace = new Pace(clock);
            while (await body.ReadAsync(buffer, stop.Token) is > 0 and var count)
            {
                if ((remaining -= count) < 0)
                    throw new InvalidDataException($"The download is longer than the expected {maxBytes} bytes: {url}");
                receive(buffer.AsSpan(0, count));
                stall.CancelAfter(StallLimit);
                if (pace.IsTooSlowAfter(count))
                    throw new TimeoutException($"The download is too slow: {url}");
            }
        }
        catch (OperationCanceledException error) when (!ct.IsCancellationRequested)
        {
            throw new TimeoutException($"The download stalled: {url}", error);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            Gate.Leave();
        }
    }

    /// <summary>
    /// The rate of one download over windows of <see cref="StallLimit"/>. A byte now and then restarts the stall limit, so only this
    /// ends a download that trickles. Silence needs no check here: the stall limit ends it.
    /// </summary>
    private sealed class Pace(TimeProvider clock)
    {
        private long windowStart = clock.GetTimestamp();
        private long bytes;

        public bool IsTooSlowAfter(int count)
        {
            bytes += count;
            var elapsed = clock.GetElapsedTime(windowStart);
            if (elapsed < StallLimit)
                return false;

            var isTooSlow = bytes < LowestBytesPerSecond * elapsed.TotalSeconds;
            (windowStart, bytes) = (clock.GetTimestamp(), 0);
            return isTooSlow;
        }
    }
}
