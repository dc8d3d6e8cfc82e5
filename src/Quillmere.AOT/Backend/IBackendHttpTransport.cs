using System.Collections.ObjectModel;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Backend;

public interface IBackendHttpTransport
{
    /// <summary>
    /// Sends one request, which ends by completion or by its timeout. Network trouble never faults the task: it gives a response with
    /// status 0 and an error. Misuse throws at the call, before anything is sent: a null request, an unsupported method, a URL that is
    /// not absolute or whose scheme is neither http nor https, or a header that cannot be sent as it stands (a name that is no header
    /// token, a line break or a broken surrogate in a value, a Content-Length that is not the body's length in plain digits or is given
    /// twice, any Transfer-Encoding). Header values go out as UTF-8.
    /// </summary>
    Task<BackendHttpResponse> SendAsync(BackendHttpRequest request);
}

public sealed class BackendHttpRequest
{
    public BackendHttpRequest(
        string method,
        string url,
        byte[]? body,
        IReadOnlyDictionary<string, string>? headers,
        int timeoutSeconds,
        int maxResponseBytes = DownloadLimits.BackendAnswerBytes)
    {
        if (string.IsNullOrWhiteSpace(method))
            throw new ArgumentException("HTTP method is empty.", nameof(method));
        if (string.IsNullOrWhiteSpace(url))
            throw new ArgumentException("HTTP URL is empty.", nameof(url));
        if (timeoutSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), "Timeout must be greater than zero seconds.");
        ArgumentOutOfRangeException.ThrowIfNegative(maxResponseBytes);

        Method = method.Trim().ToUpperInvariant();
        Url = url;
        Body = body ?? [];
        Headers = headers ?? ReadOnlyDictionary<string, string>.Empty;
        TimeoutSeconds = timeoutSeconds;
        MaxResponseBytes = maxResponseBytes;
    }

    public string Method { get; }
    public string Url { get; }
    public byte[] Body { get; }
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Bounds both the connection set-up and the whole request.</summary>
    public int TimeoutSeconds { get; }

    /// <summary>The longest answer that is read. A longer one ends with <see cref="BackendHttpResponse.ResponseTooLarge"/>.</summary>
    public int MaxResponseBytes { get; }
}

public sealed class BackendHttpResponse(int statusCode, byte[]? body, IReadOnlyDictionary<string, string>? headers, string? error)
{
    /// <summary>The error of an answer whose body announced or brought more than the request allows; the status is the server's.</summary>
    public const string ResponseTooLarge = "responseTooLarge";

    /// <summary>0 when no response was received.</summary>
    public int StatusCode { get; } = statusCode;

    public byte[] Body { get; } = body ?? [];
    public IReadOnlyDictionary<string, string> Headers { get; } = headers ?? ReadOnlyDictionary<string, string>.Empty;

    /// <summary>The transport's or the server's error text; null or empty when the exchange succeeded.</summary>
    public string? Error { get; } = error;

    public bool IsSuccessStatusCode => StatusCode is >= 200 and <= 299 && string.IsNullOrEmpty(Error);
}
