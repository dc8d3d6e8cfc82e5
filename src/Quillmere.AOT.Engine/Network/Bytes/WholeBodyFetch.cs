using System.Net;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Network;

internal static class WholeBodyFetch
{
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

        return await BoundedBody.ReadAsync(response, maxBytes, progress, abort);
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
}
