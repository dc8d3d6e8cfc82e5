using System.Buffers;
using System.Net;

namespace Quillmere.AOT.Network;

internal static class WholeBodyFetch
{
    private const int BlockBytes = 64 * 1024;

    /// <summary>
    /// One GET, read whole. A connection that cannot be made in time is a <see cref="TimeoutException"/>. Every other network failure is
    /// an <see cref="HttpRequestException"/>, which has a status only when the server answered with an error.
    /// </summary>
    /// <param name="progress">Told the bytes so far and the announced total, or 0 for none, whenever more have arrived.</param>
    public static async Task<byte[]> GetWholeBodyAsync(
        this HttpClient client, Uri uri, Action<long, long> progress, CancellationToken abort)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri) { Headers = { ConnectionClose = uri.IsLoopback ? true : null } };
        using var response = await SendAsync(client, request, abort);
        if (response.StatusCode != HttpStatusCode.NotModified)
            response.EnsureSuccessStatusCode();

        using var body = await response.Content.ReadAsStreamAsync(abort);
        return await ReadWholeAsync(body, response.Content.Headers.ContentLength ?? 0, progress, abort);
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

    private static async Task<byte[]> ReadWholeAsync(Stream body, long announced, Action<long, long> progress, CancellationToken abort)
    {
        using var block = MemoryPool<byte>.Shared.Rent(BlockBytes);
        using var content = new MemoryStream();
        while (await ReadBlockAsync(body, block.Memory, abort) is > 0 and var count)
        {
            Reserve(content, content.Length + count, announced);
            content.Write(block.Memory.Span[..count]);
            progress(content.Length, announced);
        }

        return content.Length == content.Capacity ? content.GetBuffer() : content.ToArray();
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

    // The buffer grows only with bytes that really arrived. The announced length merely caps it, which saves an honest body a last copy.
    private static void Reserve(MemoryStream content, long needed, long announced)
    {
        if (needed > content.Capacity && needed <= announced && announced <= Array.MaxLength)
            content.Capacity = (int)Math.Min(2 * needed, announced);
    }
}
