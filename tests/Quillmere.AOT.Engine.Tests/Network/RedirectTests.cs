/*
 * Checks that the byte loader and the backend transport follow redirects on the server first asked
 * and do not contact a second one. An unfollowed redirect stays a 302, which the transport returns
 * as a status and the loader turns into an exception.
 */
using Quillmere.AOT.Backend;
using Quillmere.AOT.Network;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Network;

public sealed class RedirectTests
{
    [Fact]
    public void A_redirect_is_followed_on_the_host_that_was_asked_and_to_no_other()
    {
        using var test = new TestEngine();
        using var server = new TestServer();
        using var forbidden = new TestServer();
        server.Put("file", [7]);
        server.Inject("near", Faults.Redirect("/file"));
        server.Inject("far", Faults.Redirect(forbidden.Put("file", [8])));
        server.Inject("loop", Faults.Redirect("/loop"));

        byte[] Load(string path) => test.Await(new HttpClientByteLoader().LoadBytesAsync(server.Url(path)));
        int StatusOf(string path) => test.Await(
            new HttpClientBackendHttpTransport().SendAsync(new BackendHttpRequest("GET", server.Url(path), null, null, 60))).StatusCode;

        Assert.Equal([7], Load("near"));
        Assert.Contains("302", Assert.Throws<InvalidOperationException>(() => Load("far")).Message);
        // A redirect to itself must end too, and does so by handing back the 302.
        Assert.Equal((200, 302, 302), (StatusOf("near"), StatusOf("far"), StatusOf("loop")));
        Assert.Empty(forbidden.Requests);
    }
}
