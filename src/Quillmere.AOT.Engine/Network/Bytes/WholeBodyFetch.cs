using System.Net;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Network;

internal static class WholeBodyFetch
{
    private const int FirstBlockBytes = 64 * 1024;
    private const int LargestBlockBytes = 16 * 1024 * 1024;

    /// <summary>
    /// One GET, read whole. A connection that cannot be made in time is a <see cref="TimeoutException"/>. A body that announces or
    /// brings more than <paramref name="maxBytes"/> is a <see cref="ByteLimitExceededException"/>, and nothing past one byte more is
    /// read. Every other network failure is an <see cref="HttpRequestException"/>, which has a status only when the server answered
    /// with an error.
    /// </summary>
    /// <param name="progress">Told the bytes so far and the announced total, or 0 for none, whenever more have arrived.</param>
    public static async Task<byte[]> GetWholeBodyAsync(
        this HttpClient client, Uri uri, long maxBytes, Action<long, long> progress, CancellationToken abort)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri) { Headers = { ConnectionClose = uri.IsLoopback ? true : null } };
        using var response = await SendAsync(client, request, abort);
        if (response.StatusCode != HttpStatusCode.NotModified)
            response.EnsureSuccessStatusCode();

        var announced = response.Content.Headers.ContentLength ?? 0;
        if (announced > maxBytes)
            throw new ByteLimitExceededException($"The body of {uri.GetLeftPart(UriPartial.Path)}", maxBytes);

        using var body = await response.Content.ReadAsStreamAsync(abort);
        return await new BoundedBody(uri, maxBytes, announced, progress).ReadAsync(body, abort);
    }

    private static async Task<HttpResponseMessage> SendAsync(HttpClient client, HttpRequestMessage request, CancellationToken abort)
    {
        try
        {
            return await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, abort);
        }
        catch (OperationCanceledException failure) when (!abort.IsCancellationRequested)
        {
            throw new TimeoutException("HTTP connection timed out.", failure);
        }
    }

    /// <summary>
    /// Gathers a body in blocks that grow with what really arrived, so that a body costs its size once more at most while it is read.
    /// An announced length is taken at its word for the first block, up to the largest block, which saves an honest body its last copy.
    /// </summary>
    private sealed class BoundedBody(Uri uri, long maxBytes, long announced, Action<long, long> progress)
    {
        private readonly List<byte[]> full = [];
        private byte[] block = new byte[announced > 0 ? Math.Min(announced, LargestBlockBytes) : Math.Min(FirstBlockBytes, maxBytes + 1)];
        private int filled;
        private long total;

        public async Task<byte[]> ReadAsync(Stream body, CancellationToken abort)
        {
            while (await ReadBlockAsync(body, NextSpace(), abort) is > 0 and var count)
            {
                filled += count;
                total += count;
                progress(total, announced);
                if (total > maxBytes)
                    throw new ByteLimitExceededException($"The body of {uri.GetLeftPart(UriPartial.Path)}", maxBytes);
            }

            return Join();
        }

        // Never asks for more than one byte past the limit.
        private Memory<byte> NextSpace()
        {
            if (filled == block.Length)
            {
                full.Add(block);
                // Past an announced length one byte is enough to see the end.
                var size = total == announced ? 1 : Math.Min(2L * block.Length, LargestBlockBytes);
                block = new byte[(int)Math.Min(size, maxBytes + 1 - total)];
                filled = 0;
            }

            return block.AsMemory(filled, (int)Math.Min(block.Length - filled, maxBytes + 1 - total));
        }

        private byte[] Join()
        {
            if (full.Count == 0 && filled == block.Length)
                return block;
            if (full.Count == 1 && filled == 0)
                return full[0];

            var bytes = new byte[total];
            var at = 0;
            foreach (var part in full)
            {
                part.CopyTo(bytes, at);
                at += part.Length;
            }

            block.AsSpan(0, filled).CopyTo(bytes.AsSpan(at));
            return bytes;
        }
    }

    private static async ValueTask<int> ReadBlockAsync(Stream body, Memory<byte> block, CancellationToken abort)
    {
        try
        {
            return await body.ReadAsync(block, abort);
        }
        catch (IOException failure)
        {
            abort.ThrowIfCancellationRequested();
            throw new HttpRequestException(failure.Message, failure);
        }
    }
}
