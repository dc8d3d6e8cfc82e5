using System.Collections.ObjectModel;

namespace Quillmere.AOT.Backend;

public interface IBackendHttpTransport
{
    /// <summary>
    /// Sends one request, which ends by completion or by its timeout. Network trouble never faults the task: it gives a response with
    /// status 0 and an error. Misuse (an unsupported method, a URL that is not absolute) throws at the call.
    /// </summary>
    Task<BackendHttpResponse> SendAsync(BackendHttpRequest request);
}

public sealed class BackendHttpRequest
{
    public BackendHttpRequest(string method, string url, byte[]? body, IReadOnlyDictionary<string, string>? headers, int timeoutSeconds)
    {
        if (string.IsNullOrWhiteSpace(method))
            throw new ArgumentException("HTTP method is empty.", nameof(method));
        if (string.IsNullOrWhiteSpace(url))
            throw new ArgumentException("HTTP URL is empty.", nameof(url));
        if (timeoutSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), "Timeout must be greater than zero seconds.");

        Method = method.Trim().ToUpperInvariant();
        Url = url;
        Body = body ?? [];
        Headers = headers ?? ReadOnlyDictionary<string, string>.Empty;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Method { get; }
    public string Url { get; }
    public byte[] Body { get; }
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Bounds both the connection set-up and the whole request.</summary>
    public int TimeoutSeconds { get; }
}

public sealed class BackendHttpResponse(int statusCode, byte[]? body, IReadOnlyDictionary<string, string>? headers, string? error)
{
    /// <summary>0 when no response was received.</summary>
    public int StatusCode { get; } = statusCode;

    public byte[] Body { get; } = body ?? [];
    public IReadOnlyDictionary<string, string> Headers { get; } = headers ?? ReadOnlyDictionary<string, string>.Empty;

    /// <summary>The transport's or the server's error text; null or empty when the exchange succeeded.</summary>
    public string? Error { get; } = error;

    public bool IsSuccessStatusCode => StatusCode is >= 200 and <= 299 && string.IsNullOrEmpty(Error);
}
