/*
 * Exercises the loopback test server over real connections: whole and partial files, path escapes,
 * injected faults, shutdown during an answer, and the WebSocket echo. Each test puts its files on
 * a fresh server, sends requests, and compares what the client sees with what the server recorded
 * or was told to do. Proxies are switched off, so that a proxy setting on the machine cannot
 * divert the requests.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Quillmere.Testing;

namespace Quillmere.Sandbox.Tests.Serving;

public sealed class LoopbackServerTests : IDisposable
{
    private readonly TestServer server = new();
    private readonly HttpClient client = new(new SocketsHttpHandler { UseProxy = false });

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    [Fact]
    public async Task A_file_is_served_whole_by_range_and_as_the_answer_to_a_post()
    {
        var url = server.Put("v1/answer", "0123456789");

        // An open range from offset 4 is sent as "bytes=4-" and must return the last six of the
        // ten characters.
        using var ranged = await client.SendAsync(new HttpRequestMessage(HttpMethod.Get, url) { Headers = { Range = new(4, null) } });
        using var posted = await client.PostAsync(url + "?a=1", new StringContent("question"));

        Assert.Equal("0123456789", await client.GetStringAsync(url));
        Assert.Equal((HttpStatusCode.PartialContent, "456789"), (ranged.StatusCode, await ranged.Content.ReadAsStringAsync()));
        Assert.Equal("0123456789", await posted.Content.ReadAsStringAsync());
        // The three requests are awaited one after another, so their order in the record is fixed.
        // The POST is found under the plain URL although it carried a query.
        Assert.Equal(
            [("GET", "", "bytes=4-", ""), ("POST", "?a=1", null, "question"), ("GET", "", null, "")],
            server.RequestsFor(url).Select(request => (request.Method, request.Query, request.Range, request.Body)));
    }

    [Theory]
    [InlineData("/../secret")]
    [InlineData("/%2e%2e/secret")]
    [InlineData("/..%2fsecret")]
    [InlineData("/")]
    public async Task Nothing_outside_the_folder_is_served(string target)
    {
        // The secret really exists one level above the inner server's root. A 404 therefore means
        // that the path was refused, not that the file was missing.
        server.Put("secret", "private");
        server.Put("www/file", "public");
        using var inner = new TestServer(server.FileOf("www"));

        // A raw socket, since HttpClient resolves dot segments before it sends.
        using var socket = new TcpClient("127.0.0.1", new Uri(inner.Origin).Port);
        // HTTP/1.0 needs no Host header, which keeps the raw request to a single line.
        await socket.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.0\r\n\r\n"));

        Assert.Equal("HTTP/1.1 404 Not Found", await new StreamReader(socket.GetStream()).ReadLineAsync());
    }

    [Fact]
    public async Task Injected_faults_take_turns_and_then_the_file_is_served_again()
    {
        var url = server.Put("file", "0123456789");
        foreach (var fault in new[] { Faults.Status(503), Faults.CutOff(), Faults.Reset(), Faults.WrongBytes(), Faults.ShortBody() })
            server.Inject(url, fault, times: 1);

        // The faults are used up in the order of injection. The status 503, the cut-off and the
        // reset surface as exceptions, the next two as readable but wrong bodies.
        for (var failure = 0; failure < 3; failure++) await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(url));

        // Wrong bytes keep the length and change the last character. The short body then brings
        // five of ten characters without an error, so a caller can notice it only by size or
        // digest.
        Assert.Equal("012345678l", await client.GetStringAsync(url));
        Assert.Equal("01234", await client.GetStringAsync(url));
        Assert.Equal("0123456789", await client.GetStringAsync(url));
    }

    [Fact]
    public async Task Stopping_drops_an_answer_that_would_never_end()
    {
        var url = server.Put("file", "0123456789");
        server.Inject(url, Faults.Stall());
        // GetStreamAsync returns once the headers are in, so the test gets past this line while
        // the body is stalled.
        await using var body = await client.GetStreamAsync(url);

        // The fixture disposes the server again after the test, so a second call has to be
        // harmless.
        server.Dispose();

        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(Stream.Null));
    }

    [Fact]
    public async Task The_echo_returns_messages_and_the_close_code()
    {
        using var socket = new ClientWebSocket { Options = { Proxy = null } };
        await socket.ConnectAsync(new Uri(server.WebSocketUrl()), default);
        var buffer = new byte[16];

        await socket.SendAsync("hello"u8.ToArray(), WebSocketMessageType.Text, endOfMessage: true, default);
        var echo = await socket.ReceiveAsync(buffer, default);
        // CloseAsync waits for the peer's close frame, and CloseStatus holds what the peer sent.
        // The assertion thus sees the echoed code, not the one passed here.
        await socket.CloseAsync((WebSocketCloseStatus)4001, "done", default);

        Assert.Equal((WebSocketMessageType.Text, "hello"), (echo.MessageType, Encoding.UTF8.GetString(buffer, 0, echo.Count)));
        Assert.Equal(((WebSocketCloseStatus?)4001, "done"), (socket.CloseStatus, socket.CloseStatusDescription));
    }
}
