using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using Quillmere.AOT.Backend;
using Quillmere.AOT.Boot;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;

namespace Quillmere.AOT.Network;

/// <summary>Sends each backend request on a connection of its own and turns every network outcome into a response.</summary>
internal sealed class HttpClientBackendHttpTransport : IBackendHttpTransport
{
    private static readonly Encoding HeaderEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public Task<BackendHttpResponse> SendAsync(BackendHttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!RuntimeUrlUtility.TryParseAbsoluteUri(request.Url, out var uri))
            throw new UriFormatException("Backend HTTP URL is not an absolute URI.");
        // The client would refuse any other scheme only once it sends, and so report it as a lost network.
        if (uri.Scheme is not ("http" or "https"))
            throw new ArgumentException($"Backend HTTP URL scheme cannot be sent: {uri.Scheme}", nameof(request));

        var method = ToHttpMethod(request.Method);
        var message = CreateMessage(method, uri, request);
        var engine = Engine.Current;
        return Task.Run(() => ExchangeAsync(engine, message, request));
    }

    private static HttpMethod ToHttpMethod(string method) => method is "GET" or "POST" or "PUT" or "DELETE" or "PATCH"
        ? HttpMethod.Parse(method)
        : throw new NotSupportedException($"Backend HTTP method is not supported: {method}");

    private static async Task<BackendHttpResponse> ExchangeAsync(Engine engine, HttpRequestMessage message, BackendHttpRequest request)
    {
        using var owned = message;
        var connected = false;
        using var client = CreateClient(engine.Http, onConnected: () => connected = true);
        using var timeout = new CancellationTokenSource(ToTimeout(request.TimeoutSeconds), engine.Clock);
        try
        {
            using var response = await client.SendAsync(message, timeout.Token);
            return await ReadAsync(response, request, timeout.Token);
        }
        catch (Exception failure)
        {
            return new BackendHttpResponse(0, null, null, failure switch
            {
                _ when timeout.IsCancellationRequested => connected ? "timedOut" : "connectionTimedOut",
                OperationCanceledException => "aborted",
                HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded } => "missingResponse",
                { Message: "" } => "transportError",
                _ => failure.Message,
            });
        }
    }

    // A timer refuses anything beyond some weeks.
    private static TimeSpan ToTimeout(int seconds) => TimeSpan.FromMilliseconds(Math.Min(seconds * 1000L, int.MaxValue));

    private static HttpMessageInvoker CreateClient(HttpAccess http, Action onConnected)
    {
        var handler = http.CreateHandler(connectTimeout: Timeout.InfiniteTimeSpan);
        handler.RequestHeaderEncodingSelector = (_, _) => HeaderEncoding;
        handler.PlaintextStreamFilter = (connection, _) =>
        {
            onConnected();
            return ValueTask.FromResult(connection.PlaintextStream);
        };
        return new HttpMessageInvoker(new SameHostRedirects(handler));
    }

    /// <exception cref="ArgumentException">A header that cannot go out as it stands.</exception>
    private static HttpRequestMessage CreateMessage(HttpMethod method, Uri uri, BackendHttpRequest request)
    {
        var message = new HttpRequestMessage(method, uri) { Headers = { ConnectionClose = true } };

        // HttpClient silently repeats a request without content when the server hangs up, which only GET and DELETE can bear.
        if (request.Body.Length > 0 || (method != HttpMethod.Get && method != HttpMethod.Delete))
            message.Content = new ByteArrayContent(request.Body);

        var lengthGiven = false;
        foreach (var (name, value) in request.Headers)
        {
            if (string.IsNullOrWhiteSpace(name) || value is null)
                continue;

            var repeatsLength = lengthGiven && IsContentLength(name);
            lengthGiven |= IsContentLength(name);
            if (repeatsLength || !CanSend(name, value, request.Body.Length) || !TryAddHeader(message, name, value))
            {
                message.Dispose();
                throw new ArgumentException($"Backend HTTP header cannot be sent: {name}", nameof(request));
            }
        }

        return message;
    }

    // What the client would refuse only once it sends, and so report as a lost network, is refused here: a line break would start a
    // header of its own, and text that is not whole UTF-16 has no UTF-8 form. The transport frames the body itself, so a Content-Length
    // goes out only once and as the body's length in plain digits, and a Transfer-Encoding never.
    private static bool CanSend(string name, string value, int bodyLength) =>
        !value.AsSpan().ContainsAny('\r', '\n')
        && IsWholeUtf16(value)
        && !name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)
        && (!IsContentLength(name) || value == bodyLength.ToString(CultureInfo.InvariantCulture));

    private static bool IsContentLength(string name) => name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase);

    private static bool IsWholeUtf16(string value)
    {
        var rest = value.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var consumed) != OperationStatus.Done)
                return false;

            rest = rest[consumed..];
        }

        return true;
    }

    // Values go out unparsed, since they may be signed, and as UTF-8. A content header on a request without a body goes out on an
    // empty content: the caller's server may read it whatever the method.
    private static bool TryAddHeader(HttpRequestMessage message, string name, string value) =>
        message.Headers.TryAddWithoutValidation(name, value)
        || (message.Content ??= new ByteArrayContent([])).Headers.TryAddWithoutValidation(name, value);

    private static async Task<BackendHttpResponse> ReadAsync(
        HttpResponseMessage response, BackendHttpRequest request, CancellationToken cancellationToken)
    {
        var error = response.IsSuccessStatusCode || response.StatusCode == HttpStatusCode.NotModified ? null : response.ReasonPhrase;
        try
        {
            var body = await BoundedBody.ReadAsync(response, request.MaxResponseBytes, (_, _) => { }, cancellationToken);
            return new BackendHttpResponse((int)response.StatusCode, body, FlattenHeaders(response), error);
        }
        catch (ByteLimitExceededException refusal)
        {
            Log.Warning(EngineQuillLogger.Prefix + refusal.Message);
            return new BackendHttpResponse((int)response.StatusCode, null, FlattenHeaders(response), BackendHttpResponse.ResponseTooLarge);
        }
    }

    private static Dictionary<string, string> FlattenHeaders(HttpResponseMessage response) =>
        response.Headers.NonValidated.Concat(response.Content.Headers.NonValidated)
            .ToDictionary(header => header.Key, header => string.Join(',', header.Value), StringComparer.OrdinalIgnoreCase);
}
