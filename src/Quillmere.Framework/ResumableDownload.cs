using System.Net;
using System.Net.Http.Headers;

namespace Quillmere.Framework;

/// <summary>
/// Downloads a file of known size on a worker, going on from what its partial file holds. Only the file's own bytes are ever
/// written, in order, so whatever ends the download, the partial file is a start to resume from.
/// </summary>
/// <param name="stallTimeout">How long the server may fall silent before the attempt fails.</param>
/// <param name="deleteFile">Removes a partial file that cannot be resumed, and reports a failure under its caller's name.</param>
public sealed class ResumableDownload(
    string url, string partialPath, long sizeBytes, TimeSpan stallTimeout, TimeProvider clock, Action<string> deleteFile)
{
    private const int BufferBytes = 128 * 1024;

    private long length = LengthOf(partialPath);

    private enum Outcome
    {
        Received,
        RangeIgnored,
        Failed,
    }

    /// <summary>Earlier attempts included. Safe on any thread.</summary>
    public long DownloadedBytes => Math.Min(Volatile.Read(ref length), sizeBytes);

    /// <summary>Why the download answered false.</summary>
    public string Failure { get; private set; } = "";

    /// <summary>True when the server sent all it had and that was not too much; whether it was enough is for the caller to prove.</summary>
    public Task<bool> RunAsync(HttpClient http, CancellationToken ct) => Task.Run(() => DownloadAsync(http, ct), ct);

    /// <summary>The length of a file, and 0 when there is none.</summary>
    public static long LengthOf(string path) => new FileInfo(path) is { Exists: true } file ? file.Length : 0;

    private async Task<bool> DownloadAsync(HttpClient http, CancellationToken ct)
    {
        var outcome = await AttemptAsync(http, ct);
        if (outcome == Outcome.RangeIgnored)
        {
            deleteFile(partialPath);
            outcome = await AttemptAsync(http, ct);
        }

        return outcome == Outcome.Received;
    }

    private async Task<Outcome> AttemptAsync(HttpClient http, CancellationToken ct)
    {
        var offset = FindResumeOffset();
        Volatile.Write(ref length, offset);
        if (offset == sizeBytes)
            return Outcome.Received;

        using var stall = new CancellationTokenSource(stallTimeout, clock);
        using var abort = CancellationTokenSource.CreateLinkedTokenSource(ct, stall.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Range = offset > 0 ? new RangeHeaderValue(offset, null) : null;
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, abort.Token);
            return Refuse(response, offset) ?? await ReceiveAsync(response, offset, stall, abort.Token);
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException or OperationCanceledException)
        {
            ct.ThrowIfCancellationRequested();
            return Fail(stall.IsCancellationRequested ? "The server fell silent." : exception.GetBaseException().Message);
        }
    }

    private long FindResumeOffset()
    {
        var existing = LengthOf(partialPath);
        if (existing <= sizeBytes)
            return existing;

        deleteFile(partialPath);
        return 0;
    }

    /// <summary>Null when the body is the rest of the file. No other body, such as an error page, may be written.</summary>
    private Outcome? Refuse(HttpResponseMessage response, long offset) => (response.StatusCode, offset) switch
    {
        (HttpStatusCode.OK, 0) => null,
        (HttpStatusCode.OK, _) => Outcome.RangeIgnored,
        (HttpStatusCode.PartialContent, > 0) when (response.Content.Headers.ContentRange?.From ?? offset) == offset => null,
        (HttpStatusCode.RequestedRangeNotSatisfiable, > 0) when LengthOf(partialPath) == sizeBytes => Outcome.Received,
        var (status, _) => Fail($"The server answered {(int)status} to a request for the bytes from {offset}."),
    };

    private async Task<Outcome> ReceiveAsync(HttpResponseMessage response, long offset, CancellationTokenSource stall, CancellationToken ct)
    {
        using var body = await response.Content.ReadAsStreamAsync(ct);
        using var file = File.OpenHandle(partialPath, offset > 0 ? FileMode.Open : FileMode.Create, FileAccess.Write);
        var buffer = new byte[BufferBytes];
        while (await body.ReadAsync(buffer, ct) is > 0 and var count)
        {
            stall.CancelAfter(stallTimeout);
            RandomAccess.Write(file, buffer.AsSpan(0, count), length);

            // Stopping here keeps an endless body from filling the disk. The next attempt discards the overlong file.
            if (Interlocked.Add(ref length, count) > sizeBytes)
                return Fail("The server sent more than the announced size.");
        }

        return Outcome.Received;
    }

    private Outcome Fail(string reason)
    {
        Failure = reason;
        return Outcome.Failed;
    }
}
