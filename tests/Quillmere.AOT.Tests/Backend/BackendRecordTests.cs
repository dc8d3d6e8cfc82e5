/*
 * Checks the rules that the backend's configuration, identity, request and response records apply
 * to their constructor arguments. The records are built directly and no connection is made. Bad
 * input is treated in two ways: the configuration and the socket intervals are normalised
 * silently, while the requests throw and name the parameter at fault.
 */
using Quillmere.AOT.Backend;

namespace Quillmere.AOT.Tests.Backend;

public class BackendRecordTests
{
    [Fact]
    public void The_short_configuration_constructor_leaves_out_only_the_token()
    {
        // Texts are trimmed, a null becomes empty, and the timeout of -3 is replaced by 15. The
        // empty field before 15 is the token.
        var c = new BackendRuntimeConfig(" a ", "b", "c", "d", "e", null, "g", "h", "i", -3, "j", "k", "l", "m", "n\t");

        Assert.Equal(
            "a|b|c|d|e||g|h|i||15|j|k|l|m|n",
            string.Join('|', c.ApiBaseUrl, c.ProfileId, c.Source, c.Platform, c.Host, c.Channel, c.ClientVersion, c.BuildEnv,
                c.RequestSignatureKey, c.InternalRequestToken, c.TimeoutSeconds, c.DeviceId, c.InstallId, c.Locale, c.AccessProfile,
                c.EditorPlayerIdOverride));
    }

    [Fact]
    public void Secrets_are_not_printed()
    {
        var config = new BackendRuntimeConfig("", "", "", "", "", "", "", "", "secret-key", "secret-token", 1, "", "", "", "", "");

        // The values must stay readable through their properties; only the printed form leaves
        // them out.
        Assert.Equal(("secret-key", "secret-token"), (config.RequestSignatureKey, config.InternalRequestToken));
        Assert.DoesNotContain("secret", config.ToString());
    }

    [Theory]
    [InlineData("device", "install", true)]
    [InlineData(" ", "install", false)]
    [InlineData("device", null, false)]
    public void An_identity_needs_both_ids(string device, string? install, bool valid) =>
        Assert.Equal(valid, new BackendDeviceIdentity(device, install, null).IsValid);

    /// <summary>
    /// The first row is wrong in all three arguments and the second in two, which fixes the order
    /// of the checks: method, URL, timeout.
    /// </summary>
    [Theory]
    [InlineData("", " ", 0, "method", "HTTP method is empty.")]
    [InlineData("GET", " ", 0, "url", "HTTP URL is empty.")]
    [InlineData("GET", "x", 0, "timeoutSeconds", "Timeout must be greater than zero seconds.")]
    public void A_request_names_its_first_bad_argument(string method, string url, int timeout, string parameter, string message)
    {
        var failure = Assert.ThrowsAny<ArgumentException>(() => new BackendHttpRequest(method, url, null, null, timeout));

        Assert.Equal(parameter, failure.ParamName);
        // Only the start is compared because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith(message, failure.Message);
    }

    /// <summary>
    /// An empty error text counts as no error, but a real one spoils even a status of 200.
    /// </summary>
    [Theory]
    [InlineData(204, null, true)]
    [InlineData(299, "", true)]
    [InlineData(200, "cut off", false)]
    [InlineData(304, null, false)]
    [InlineData(0, null, false)]
    public void Success_needs_a_2xx_status_and_no_error(int status, string? error, bool success) =>
        Assert.Equal(success, new BackendHttpResponse(status, null, null, error).IsSuccessStatusCode);

    [Fact]
    public void A_realtime_request_is_normalised()
    {
        var request = new BackendRealtimeConnectionRequest("WSS://Game.Example:443", " v1 ", 200, 30000);

        // Scheme and host become lower case, 443 is dropped as the default port of wss, and the
        // ping interval of 200 is raised to 1000.
        Assert.Equal(
            ("wss://game.example/", "v1", 1000, 30000),
            (request.Url, request.Subprotocol, request.PingIntervalMilliseconds, request.CloseAfterNoMessageMilliseconds));
    }

    /// <summary>
    /// The first row has an empty subprotocol too, yet the URL is reported, so it is checked first.
    /// </summary>
    [Theory]
    [InlineData("http://game.example", "", "url")]
    [InlineData("/socket", "v1", "url")]
    [InlineData("ws://game.example", " ", "subprotocol")]
    public void A_realtime_request_needs_a_socket_url_and_a_subprotocol(string url, string subprotocol, string parameter) =>
        Assert.Throws<ArgumentException>(parameter, () => new BackendRealtimeConnectionRequest(url, subprotocol, 1000, 1000));
}
