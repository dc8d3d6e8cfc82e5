/*
 * Throws generated strings at the URL code to check two properties: bad input never raises an
 * exception, and an accepted path never resolves outside its root. Small pieces that matter to URL
 * parsing are glued together at random, since purely random text would seldom form a traversal or
 * an escape. The first test discards the results, while the second judges each accepted URL with
 * AssertBelowRoot.
 */
using CsCheck;
using Quillmere.AOT.HotUpdate;
using static Quillmere.AOT.HotUpdate.RuntimeContentUrlResolver;
using static Quillmere.AOT.HotUpdate.RuntimeUrlPreflightPolicy;

namespace Quillmere.AOT.Tests.HotUpdate.Urls;

public class GeneratedUrlTests
{
    /// <summary>
    /// Weights add up to ten: six parts traversal pieces, three parts separators, escapes and dot
    /// lookalikes, one part any character. Pieces can also combine into double escapes: "%"
    /// followed by "%32e" decodes once to "%2e".
    /// </summary>
    private static readonly Gen<string> PathPiece = Gen.Frequency(
        (6, Gen.OneOf("a", "/", ".", "..", "../", "/..")),
        (3, Gen.OneOf(@"\", " ", "?", "#", ":", "%", "%2e", "%2E", "%2f", "%5C", "%32e", "%25", "\t", "\u200e", "\u00ad", "。", "．")),
        (1, Gen.Char.Select(character => character.ToString())));

    private static readonly Gen<string> Path = PathPiece.Array[1, 7].Select(pieces => string.Concat(pieces));

    /// <summary>
    /// The empty scheme is listed twice to make text without a scheme more frequent, and about one
    /// value in twenty is null. The host with a lone surrogate is not valid Unicode.
    /// </summary>
    private static readonly Gen<string?> Junk = Gen.Select(
        Gen.OneOf("", "", "http://", "HTTPS://", "https://", "file://", "//", "C:", "mailto:", "*."),
        Gen.OneOf("", "cdn", "[::1]", "[::1%25x]", "[", "10.0.0.1", "0x7f.1", "u:p@h", "h:99999", "xn--", "雪\ud800", "a\u200eb"),
        Path,
        (scheme, host, path) => scheme + host + path).Null(0.05);

    [Fact]
    public void Junk_is_answered_and_never_thrown_at() => Gen.Select(Junk, Junk, Junk).Sample(
        (a, b, c) =>
        {
            var manifest = new HotUpdateManifest { files = [new() { type = "catalog", url = c, sha256 = b }] };
            TryBindRuntimeRoots(manifest, a, b, out _);
            ResolveManifestFileUrl(manifest, manifest.files[0], a);
            RuntimeUrlUtility.ResolveUrl(a, b, c);
            TryResolveBootstrapEntryUrl(a, b, c, ensureTrailingSlash: true, out _);
            TryCombineRootAndRelativePath(a, c, out _, allowCatalogSha256Query: true, b);
            IsUrlWithinRoot(a, b);
            UrlRootsMatch(a, b);

            // The result of the parse is ignored on purpose, so the policy methods below also
            // receive what a failed parse leaves in uri.
            RuntimeUrlUtility.TryParseAbsoluteUri(a, out var uri);
            IsLocalOrPrivateHttpUrl(uri);
            IsHostAllowed(uri, b);
            IsAllowedByAnyScheme(uri, [b, c]);
            ContainsForbiddenToken(a, out _);
            TryFindProfileToken(a, out _);
        },
        iter: 30_000);

    [Fact]
    public void No_accepted_path_leaves_its_root()
    {
        // Counts accepted paths, because a resolver that refused everything would otherwise pass
        // without one URL being checked.
        var accepted = 0;
        Path.Sample(
            path =>
            {
                var manifest = new HotUpdateManifest { files = [new() { url = path }] };
                if (TryBindRuntimeRoots(manifest, "https://cdn/root/manifest.json", "https://cdn/res", out _))
                {
                    // Sample runs its cases on several threads, so a plain increment could lose
                    // counts.
                    Interlocked.Increment(ref accepted);
                    AssertBelowRoot(ResolveManifestFileUrl(manifest, manifest.files[0])!);
                }

                if (TryCombineRootAndRelativePath("https://cdn/root", path, out var combined)) AssertBelowRoot(combined);
            },
            iter: 50_000);

        Assert.True(accepted > 1000, $"Only {accepted} generated paths were accepted, too few to show anything.");
    }

    // Judged as a server would see the request: decoded once, with either slash as a separator.
    private static void AssertBelowRoot(string url)
    {
        var request = new Uri(url);
        var segments = Uri.UnescapeDataString(request.AbsolutePath).Split('/', '\\');

        // The path starts with a slash, so segments[0] is empty and the root's name is
        // segments[1]. Uri has already folded plain dot segments: "/root/../a" arrives as "/a" and
        // fails here.
        Assert.Equal(("cdn", "root"), (request.Authority, segments[1]));
        // Catches what Uri does not fold, such as "/root/..%2fa", where ".." becomes a segment of
        // its own only after decoding.
        Assert.DoesNotContain("..", segments, StringComparer.Ordinal);
    }
}
