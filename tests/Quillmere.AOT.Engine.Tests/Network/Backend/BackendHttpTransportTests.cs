/*
 * Checks the HTTP transport for backend calls against a real local server or a bare TCP listener.
 * The rule behind the tests is that misuse of a request throws at the call, while an answer, or
 * the lack of one, comes back as a BackendHttpResponse with its Error set where something failed.
 * Tests of refusals therefore also check that the server has seen no request. Send builds the
 * usual request, and the tests for timeouts move the engine's clock by Limit instead of waiting.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Quillmere.AOT.Backend;
using Quillmere.AOT.Network;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Network;

public sealed class BackendHttpTransportTests : IDisposable
{
    private const string Unsendable = "Backend HTTP URL scheme cannot be sent: ";

    /// <summary>
    /// Serves both as the timeout of the requests made by Send and as the distance the clock is
    /// moved, so one advance is enough to let a request expire.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private readonly TestServer server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void Method_headers_and_body_arrive_as_given_and_the_answer_comes_back_whole()
    {
        using var engine = new TestEngine();
        server.Inject("v1/thing", (context, _) =>
        {
            context.Response.Headers["X-Twice"] = new(["a", "b"]);
            context.Response.ContentType = "text/plain";
            return context.Response.WriteAsync("done");
        });
        // An empty value is a header like others, while a null value and a blank name are left out
        // without an error.
        Dictionary<string, string> headers = new()
        {
            ["Content-Type"] = "application/json;x=1",
            ["X-Empty"] = "",
            ["X-Null"] = null!,
            [" "] = "nameless",
        };

        // The method is trimmed and put in upper case before it is sent.
        var response = engine.Await(Send(" patch ", server.Url("v1/thing") + "?q=1", "{}", headers));

        var seen = Assert.Single(server.Requests);
        Assert.Equal(("PATCH", "?q=1", "{}"), (seen.Method, seen.Query, seen.Body));
        // The full list of names, so a header that the client added unasked, such as a user agent,
        // would be noticed.
        Assert.Equal(["Connection", "Content-Length", "Content-Type", "Host", "X-Empty"], seen.Headers.Keys.Order());
        Assert.Equal(("application/json;x=1", "close"), (seen.Headers["Content-Type"], seen.Headers["Connection"]));
        Assert.True(response.IsSuccessStatusCode);
        Assert.Equal("done"u8.ToArray(), response.Body);
        // A header received twice becomes one value joined by a comma, and names are found
        // whatever their case.
        Assert.Equal(("a,b", "text/plain"), (response.Headers["x-twice"], response.Headers["content-type"]));
    }

    /// <summary>
    /// Error holds the reason phrase for 404 and 503 and is null for 304. The body is kept in each
    /// case, so the caller can read a server's error message.
    /// </summary>
    [Theory]
    [InlineData(404, "gone", "Not Found")]
    [InlineData(503, "later", "Service Unavailable")]
    [InlineData(304, "", null)]
    public void Any_status_is_a_response_to_a_single_request(int status, string body, string? error)
    {
        using var engine = new TestEngine();
        server.Inject("a", Faults.Status(status, body));

        var response = engine.Await(Send("GET", server.Url("a")));

        Assert.Equal((status, body, error), (response.StatusCode, Encoding.UTF8.GetString(response.Body), response.Error));
        // A GET without a body or content headers carries no length. Assert.Single also shows that
        // a 503 is not retried.
        Assert.DoesNotContain("Content-Length", Assert.Single(server.Requests).Headers.Keys);
    }

    // A URL or method that no request can go with is refused at the call, before anything is sent: a caller must hear of it, not
    // retry it as a lost network. {0} is the server's address.
    [Theory]
    [InlineData("GET", "HTTP://{0}/a", null, null)]
    [InlineData("GET", "/v1/servers", typeof(UriFormatException), "Backend HTTP URL is not an absolute URI.")]
    [InlineData("head", "http://{0}/a", typeof(NotSupportedException), "Backend HTTP method is not supported: HEAD")]
    [InlineData("GET", "ftp://{0}/a", typeof(ArgumentException), Unsendable + "ftp (Parameter 'request')")]
    [InlineData("GET", "FILE:///etc/hostname", typeof(ArgumentException), Unsendable + "file (Parameter 'request')")]
    [InlineData("POST", "ws://{0}/a", typeof(ArgumentException), Unsendable + "ws (Parameter 'request')")]
    [InlineData("GET", "mailto:someone@{0}", typeof(ArgumentException), Unsendable + "mailto (Parameter 'request')")]
    [InlineData("GET", "data:text/plain,a", typeof(ArgumentException), Unsendable + "data (Parameter 'request')")]
    [InlineData("GET", "urn:isbn:0451450523", typeof(ArgumentException), Unsendable + "urn (Parameter 'request')")]
    public void A_request_is_sent_or_its_misuse_throws_at_the_call(string method, string url, Type? failure, string? message)
    {
        using var engine = new TestEngine();
        var address = string.Format(CultureInfo.InvariantCulture, url, new Uri(server.Origin).Authority);
        // A local function, so that the same call can be awaited in one branch and, in the other,
        // be expected to throw before it returns a task.
        Task<BackendHttpResponse> Start() => Send(method, address);

        if (failure is null)
        {
            // Nothing is published at this path, so the server's own 404 proves that the request
            // went out despite the scheme in capitals.
            Assert.Equal(404, engine.Await(Start()).StatusCode);
            Assert.Single(server.Requests);
        }
        else
        {
            // The task is discarded without being awaited: an exception stored in it would go
            // unnoticed here and the assertion would fail, which is the point.
            Assert.Equal(message, Assert.Throws(failure, () => { _ = Start(); }).Message);
            Assert.Empty(server.Requests);
        }
    }

    // Each header either arrives as it was given or is refused at the call: a caller must hear of it, not retry it as a lost network.
    public static TheoryData<string, string, string, bool> Headers => new()
    {
        { "GET", "X-Name", "café", true },
        { "GET", "X-Name", "日本語 😀", true },
        { "GET", "Content-Type", "text/plain; charset=é", true },
        { "GET", "X-Tab", "a\tb", true },
        { "GET", "Host", "example.com", true },
        { "GET", "Upgrade", "websocket", true },
        { "POST", "Expect", "100-continue", true },
        { "POST", "Content-Length", "2", true },
        { "GET", "Content-Length", "0", true },
        { "POST", "Content-Length", "3", false },
        { "POST", "Content-Length", "02", false },
        { "GET", "content-length", "5", false },
        { "POST", "Transfer-Encoding", "chunked", false },
        { "GET", "transfer-encoding", "identity", false },
        { "GET", "X-Name", "a\ud800", false },
        { "GET", "X-Name", "a\r\nX-Admin: 1", false },
        { "GET", "X-Name", "a\nb", false },
        { "GET", "Bad Name", "1", false },
        { "GET", "X:Colon", "1", false },
    };

    // Enumerated when run, since the discovery of test cases would mend a lone surrogate.
    [Theory]
    [MemberData(nameof(Headers), DisableDiscoveryEnumeration = true)]
    public void A_header_arrives_as_given_or_is_refused_before_anything_is_sent(string method, string name, string value, bool arrives)
    {
        using var engine = new TestEngine();
        var url = server.Put("a", "done");
        // The POST body "{}" is two bytes long, so of the given lengths "2" is accepted while "3"
        // and "02" are refused. A GET has no body, so "0" fits and "5" does not.
        Task<BackendHttpResponse> Start() => Send(method, url, method == "POST" ? "{}" : "", new() { [name] = value });

        if (arrives)
        {
            Assert.Equal(200, engine.Await(Start()).StatusCode);
            // Compares with what the server received, so a value that was altered or re-encoded on
            // its way fails, even if the request itself succeeded.
            Assert.Equal(value, Assert.Single(server.Requests).Headers[name]);
        }
        else
        {
            Assert.Throws<ArgumentException>("request", () => { _ = Start(); });
            Assert.Empty(server.Requests);
        }
    }

    // Each of the two is the body's length, but together they would go out as "2, 2".
    [Fact]
    public void A_length_given_twice_is_refused_before_anything_is_sent()
    {
        using var engine = new TestEngine();

        // The dictionary compares names by case, so both spellings fit in it, while HTTP treats
        // them as one header.
        Assert.Throws<ArgumentException>(
            "request", () => { _ = Send("POST", server.Url("a"), "{}", new() { ["Content-Length"] = "2", ["content-length"] = "2" }); });

        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("DELETE")]
    public void A_content_header_without_a_body_arrives_with_no_body(string method)
    {
        using var engine = new TestEngine();

        // Content-Type belongs to a content, so an empty one is sent with it. That is why
        // Content-Length: 0 appears here but not for a GET without content headers.
        engine.Await(Send(method, server.Url("a"), headers: new() { ["Content-Type"] = "application/json", ["X-Kept"] = "1" }));

        var seen = Assert.Single(server.Requests);
        Assert.Equal(["Connection", "Content-Length", "Content-Type", "Host", "X-Kept"], seen.Headers.Keys.Order());
        Assert.Equal(("application/json", "0", ""), (seen.Headers["Content-Type"], seen.Headers["Content-Length"], seen.Body));
    }

    /// <summary>
    /// The three framings are endless bodies; null stands for an answer with a false length.
    /// </summary>
    [Theory]
    [InlineData(EndlessBody.Unframed)]
    [InlineData(EndlessBody.Huge)]
    [InlineData(EndlessBody.Chunked)]
    [InlineData(null)]
    public void An_answer_past_its_bound_is_refused_while_it_streams(EndlessBody? framing)
    {
        const int bound = 100_000;
        using var engine = new TestEngine();
        var sent = new SentBytes();
        server.Inject("a", framing is { } endless ? Faults.Endless(endless, sent) : Faults.LyingLength(bound, sent));

        // The last argument is the bound on the body, which Send does not offer, hence the direct
        // call.
        var response = engine.Await(new HttpClientBackendHttpTransport().SendAsync(new("GET", server.Url("a"), null, null, 300, bound)));

        // A false length counts as no response at all. An answer that is too large keeps its
        // status of 200 but loses its body, so the caller can tell the two apart.
        if (framing is null)
            AssertNoResponse(response);
        else
            Assert.Equal((200, 0, BackendHttpResponse.ResponseTooLarge), (response.StatusCode, response.Body.Length, response.Error));
        // Checking the result alone would not show whether the body was first read in full. The
        // count at the server does, with an allowance for bytes already under way when the client
        // stops.
        Assert.InRange(sent.Count, 0, bound + SentBytes.InFlight);
    }

    [Fact]
    public void An_answer_of_exactly_the_bound_is_whole_and_one_byte_more_is_refused()
    {
        using var engine = new TestEngine();
        // The path also sets the size: "a" serves one byte and "ab" two, against a bound of 1.
        BackendHttpResponse Get(string path) => engine.Await(
            new HttpClientBackendHttpTransport().SendAsync(new("GET", server.Put(path, new byte[path.Length]), null, null, 300, 1)));

        Assert.Equal((1, null), (Get("a").Body.Length, Get("a").Error));
        Assert.Equal(BackendHttpResponse.ResponseTooLarge, Get("ab").Error);
    }

    [Fact]
    public void A_broken_body_and_a_refused_connection_have_status_zero()
    {
        using var engine = new TestEngine();
        var url = server.Put("a", new byte[1000]);
        // Each fault is used up by one request, so the first two calls meet one each. For the
        // third the server is closed and the connection is refused.
        server.Inject("a", Faults.CutOff(), times: 1);
        server.Inject("a", Faults.Reset(), times: 1);

        AssertNoResponse(engine.Await(Send("GET", url)));
        AssertNoResponse(engine.Await(Send("GET", url)));
        server.Dispose();
        AssertNoResponse(engine.Await(Send("GET", url)));
    }

    [Fact]
    public void A_post_is_not_repeated_when_the_server_hangs_up()
    {
        using var engine = new TestEngine();
        using var listener = Listen();

        // The endpoint prints as address and port, which fits straight into the URL.
        var response = Send("POST", $"http://{listener.LocalEndpoint}/buy");
        using var peer = engine.Await(listener.AcceptSocketAsync());
        // Ends the server's side without a single byte of an answer. HTTP clients may take this
        // for a stale connection and send again, which would repeat a purchase.
        peer.Shutdown(SocketShutdown.Send);
        // Stops at whichever comes first, the result or a second connection, so a repeat is caught
        // rather than waited out.
        engine.RunUntil(() => response.IsCompleted || listener.Pending());

        Assert.False(listener.Pending());
        Assert.Equal("missingResponse", engine.Await(response).Error);
    }

    [Fact]
    public void The_timeout_covers_the_body()
    {
        using var engine = new TestEngine();
        server.Inject("a", Faults.Stall());

        var response = Send("GET", server.Put("a", new byte[1000]));
        // The clock may move only once the request has arrived. The time then runs out while the
        // stalled answer is awaited, and the error is timedOut rather than connectionTimedOut.
        engine.RunUntil(() => server.Count("a") == 1);
        engine.Advance(Limit);

        Assert.Equal("timedOut", engine.Await(response).Error);
    }

    [Fact]
    public void A_handshake_that_never_ends_is_a_connection_timeout()
    {
        using var engine = new TestEngine();
        using var listener = Listen();

        var response = Send("GET", $"https://{listener.LocalEndpoint}/");
        // The system completes the TCP connection by itself, but nobody accepts it or answers the
        // TLS handshake. Once it is pending, the client is waiting for that handshake.
        engine.RunUntil(listener.Pending);
        engine.Advance(Limit);

        Assert.Equal("connectionTimedOut", engine.Await(response).Error);
    }

    /// <summary>
    /// Without a body argument the request gets an empty array, not null. No bound on the answer is
    /// passed either, so the request's own default applies.
    /// </summary>
    private static Task<BackendHttpResponse> Send(
        string method, string url, string body = "", Dictionary<string, string>? headers = null) =>
        new HttpClientBackendHttpTransport().SendAsync(new(method, url, Encoding.UTF8.GetBytes(body), headers, (int)Limit.TotalSeconds));

    /// <summary>
    /// Port 0 lets the system choose a free port, so parallel tests do not collide.
    /// </summary>
    private static TcpListener Listen()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return listener;
    }

    /// <summary>
    /// The form of a failed exchange: status 0, no body, no headers, and an error text. The wording
    /// is left open, since it depends on how the connection broke.
    /// </summary>
    private static void AssertNoResponse(BackendHttpResponse response)
    {
        Assert.Equal((0, 0, 0), (response.StatusCode, response.Body.Length, response.Headers.Count));
        Assert.False(string.IsNullOrEmpty(response.Error));
    }
}
