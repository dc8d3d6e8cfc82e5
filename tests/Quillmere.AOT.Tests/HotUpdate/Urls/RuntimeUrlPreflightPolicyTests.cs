/*
 * Tests the checks a URL has to pass before use: whether its host is local or private, whether an
 * allow list covers its host and scheme, and whether build placeholders were left in it. Each
 * theory places accepted values beside near misses, so a loosened comparison shows up at once. The
 * last one covers the words that mark a release or a development setup.
 */
using static Quillmere.AOT.HotUpdate.RuntimeUrlPreflightPolicy;

namespace Quillmere.AOT.Tests.HotUpdate.Urls;

public class RuntimeUrlPreflightPolicyTests
{
    [Theory]
    [InlineData("http://LOCALHOST", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://[::1]", true)]
    [InlineData("https://[0:0:0:0:0:0:0:1]", true)]
    [InlineData("http://10.1.2.3", true)]
    [InlineData("http://172.16.0.1", true)]
    [InlineData("http://172.31.255.255", true)]
    [InlineData("http://192.168.0.1", true)]
    [InlineData("http://172.15.0.1", false)]
    [InlineData("http://172.32.0.1", false)]
    [InlineData("http://127.0.0.2", false)]
    [InlineData("http://[a00::1]", false)]
    [InlineData("ftp://localhost", false)]
    public void Local_and_private_hosts_are_recognised(string url, bool expected) =>
        Assert.Equal(expected, IsLocalOrPrivateHttpUrl(new(url)));

    /// <summary>
    /// A wildcard needs at least one label before the dot, so "*.example.com" covers neither
    /// "example.com" nor "badexample.com". An entry written as a URL also fixes the scheme, but its
    /// port and path are ignored. A blank entry must not match the empty host of a file URL.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/a", " CDN.example.com ", true)]
    [InlineData("https://a.b.example.com", "*.Example.com", true)]
    [InlineData("https://example.com", "*.example.com", false)]
    [InlineData("https://badexample.com", "*.example.com", false)]
    [InlineData("https://example.com.evil.net", "example.com", false)]
    [InlineData("https://example.com", "https://example.com:8443/other", true)]
    [InlineData("http://example.com", "https://example.com", false)]
    [InlineData("file:///a", " ", false)]
    public void An_allow_list_entry_matches_only_its_hosts(string url, string entry, bool expected) =>
        Assert.Equal(expected, IsHostAllowed(new(url), entry));

    [Fact]
    public void A_scheme_must_be_listed()
    {
        // Null and blank entries are skipped, and the others are trimmed and compared without
        // case.
        Assert.True(IsAllowedByAnyScheme(new("https://a"), [null, "http", " HTTPS "]));
        Assert.False(IsAllowedByAnyScheme(new("http://a"), ["https", ""]));
    }

    /// <summary>
    /// A forbidden token is reported in its listed spelling, whatever the case in the value, but a
    /// placeholder is reported as found. Empty brackets, an unclosed brace and "[x-y]" are not
    /// placeholders.
    /// </summary>
    [Theory]
    [InlineData("http://privateipaddress:hostingserviceport", "HostingServicePort", "")]
    [InlineData("serverdata/[BuildTarget]/a", "ServerData/[BuildTarget]", "[BuildTarget]")]
    [InlineData("a/{Profile.Name:x/y}/[b]", "", "{Profile.Name:x/y}")]
    [InlineData("a/[]/{/[x-y]", "", "")]
    public void Leftover_tokens_are_named(string value, string forbidden, string placeholder)
    {
        Assert.Equal((forbidden != "", forbidden), (ContainsForbiddenToken(value, out var token), token));
        Assert.Equal((placeholder != "", placeholder), (TryFindProfileToken(value, out token), token));
    }

    [Theory]
    [InlineData("pre-RELEASE", true, false)]
    [InlineData("production", true, false)]
    [InlineData(" Dev ", false, true)]
    [InlineData("local-dev", false, true)]
    [InlineData("development", false, false)]
    [InlineData(null, false, false)]
    public void Release_words_match_anywhere_and_development_words_whole(string? value, bool release, bool development) =>
        Assert.Equal((release, development), (IsStrictReleaseValue(value), IsLocalDevelopmentDataMode(value)));
}
