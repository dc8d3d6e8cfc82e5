/*
 * Covers how content URLs are checked, joined and bound to a manifest. The lower steps come first:
 * which text counts as a root, which relative paths are acceptable, and what lies below a root.
 * The later tests build on them, resolving a bootstrap entry given in two forms and filling in the
 * roots of a manifest that names no domain. Refusals are reported through a false result with an
 * empty string or an error code, and a refused manifest must stay as it was.
 */
using Quillmere.AOT.HotUpdate;
using static Quillmere.AOT.HotUpdate.RuntimeContentUrlResolver;

namespace Quillmere.AOT.Tests.HotUpdate.Urls;

public class RuntimeContentUrlResolverTests
{
    /// <summary>
    /// Written in capitals so that the tests can tell a digest that was lowered from one that was
    /// merely copied.
    /// </summary>
    private const string Digest = "ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789";
    private const string DigestQuery = "?qm_catalog_sha256=" + Digest;
    private const string ManifestUrl = "https://cdn/v1/manifest.json?token=a/b";

    /// <summary>
    /// Being an http URL and being usable as a root are separate answers. A query is fine for the
    /// first but not for the second, while outer spaces and trailing slashes of either kind are
    /// trimmed from a root but make the raw text fail as a URL. An unusable root comes back empty.
    /// </summary>
    [Theory]
    [InlineData("HTTPS://Cdn/v1", true, "HTTPS://Cdn/v1")]
    [InlineData(@" https://cdn/v1/\ ", false, "https://cdn/v1")]
    [InlineData("https://cdn/v1?a=b", true, "")]
    [InlineData("https://user@cdn/v1", false, "")]
    [InlineData("https://cdn/v1#a", false, "")]
    [InlineData("ftp://cdn/v1", false, "")]
    [InlineData("/v1", false, "")]
    [InlineData("//\u200e", false, "")]
    public void Urls_and_roots_are_plain_http(string value, bool isHttpUrl, string root) =>
        Assert.Equal((isHttpUrl, root), (IsAbsoluteHttpUrl(value), NormalizeRootUrl(value)));

    /// <summary>
    /// The digest query is allowed throughout, so the last four rows fail on its form alone: no
    /// path before it, another key, a second parameter, and 65 digits instead of 64. The rows above
    /// them cover empty and dot segments, outer slashes, escapes and leftover build placeholders.
    /// </summary>
    [Theory]
    [InlineData("files//a.bin")]
    [InlineData("./a.bin")]
    [InlineData("a/../b")]
    [InlineData("/a")]
    [InlineData("a/")]
    [InlineData(" a")]
    [InlineData("a:b")]
    [InlineData("a%2Fb")]
    [InlineData("%2e%2e/b")]
    [InlineData("a#b")]
    [InlineData(@"a\b")]
    [InlineData("a\tb")]
    [InlineData("a/[BuildTarget]/b")]
    [InlineData("PrivateIpAddress/b")]
    [InlineData(DigestQuery)]
    [InlineData("a.json?other=1")]
    [InlineData("a.json" + DigestQuery + "&b=1")]
    [InlineData("a.json" + DigestQuery + "0")]
    public void Unsafe_relative_paths_are_refused(string path) =>
        Assert.False(TryNormalizeSafeRelativePath(path, out _, out _, allowCatalogSha256Query: true));

    [Fact]
    public void A_catalog_may_carry_its_own_digest()
    {
        const string Catalog = "Res/Catalog.json" + DigestQuery;

        // The expected digest is in lower case and the one in the path in capitals, so they are
        // compared without regard to case. In the result the digest is lowered, while
        // "Res/Catalog.json" keeps its capitals because paths are case-sensitive.
        Assert.True(TryCombineRootAndRelativePath("https://cdn/", Catalog, out var url, true, Digest.ToLowerInvariant()));
        Assert.Equal("https://cdn/Res/Catalog.json" + DigestQuery.ToLowerInvariant(), url);
        // Same path, but the digest expected for the file differs from the one in the query.
        Assert.False(TryCombineRootAndRelativePath("https://cdn/", Catalog, out _, true, new string('0', 64)));
        // Here the digest is right, yet the caller has not allowed a query.
        Assert.False(TryCombineRootAndRelativePath("https://cdn/", Catalog, out _, false, Digest));
    }

    /// <summary>
    /// Scheme, host and port must agree, with 443 implied by https, and then the path must match by
    /// whole segments and by case. "content2" therefore fails although it starts with "content",
    /// "content/../a" is judged as "/a", and in "cdn@other" the host is "other".
    /// </summary>
    [Theory]
    [InlineData("https://cdn/content", true)]
    [InlineData("HTTPS://CDN:443/content/a?x", true)]
    [InlineData("https://cdn/content2/a", false)]
    [InlineData("https://cdn/Content/a", false)]
    [InlineData("https://cdn/content/../a", false)]
    [InlineData("https://cdn:444/content/a", false)]
    [InlineData("http://cdn:443/content/a", false)]
    [InlineData("https://cdn@other/content/a", false)]
    public void A_root_contains_only_what_is_below_it(string url, bool expected) =>
        Assert.Equal(expected, IsUrlWithinRoot(url, "https://cdn/content/"));

    [Theory]
    [InlineData("", "", "https://cdn/res", true, "https://cdn/res/")]
    [InlineData(null, null, "https://cdn/m.json", false, "https://cdn/m.json")]
    [InlineData("", "", "https://cdn/res?a", true, "")]
    [InlineData("https://cdn", "res//", "", true, "https://cdn/res/")]
    [InlineData("https://cdn", "res/", "", false, "")]
    [InlineData("https://cdn", "res", "https://CDN/Res/", false, "https://cdn/res")]
    [InlineData("https://cdn", "res", "https://other/res", false, "")]
    [InlineData("https://cdn", "res", "https://cdn/res?a", false, "")]
    [InlineData("", "res", "https://cdn/res", false, "")]
    [InlineData("https://cdn", "", "https://cdn", false, "")]
    public void Both_forms_of_a_bootstrap_entry_must_agree(string? root, string? path, string absolute, bool slash, string expected) =>
        Assert.Equal((expected != "", expected), (TryResolveBootstrapEntryUrl(root, path, absolute, slash, out var url), url));

    /// <summary>
    /// The manifest's directory becomes cdnBaseUrl and the resources base, without its final slash,
    /// becomes remoteResourceRoot. The allowed hosts are taken from both, in lower case and without
    /// duplicates, so "CDN" and "cdn" give one entry.
    /// </summary>
    [Theory]
    [InlineData("https://CDN/res/", "https://CDN/res", "cdn")]
    [InlineData("https://res", "https://res", "cdn,res")]
    public void A_domain_free_manifest_is_bound_to_where_it_came_from(string resourcesBase, string resourceRoot, string hosts)
    {
        var catalog = new HotUpdateManifestFile { type = "catalog", url = "catalog.json" + DigestQuery, sha256 = Digest };
        // A blank domain counts as none declared, a null file entry is passed over, and a file
        // without a type may give its location in path instead of url.
        var manifest = new HotUpdateManifest { allowedDomains = [" "], files = [null, catalog, new() { path = "a.bin" }] };

        Assert.True(TryBindRuntimeRoots(manifest, ManifestUrl, resourcesBase, out _));
        Assert.Equal(("https://cdn/v1", resourceRoot), (manifest.cdnBaseUrl, manifest.remoteResourceRoot));
        Assert.Equal(hosts, string.Join(',', manifest.allowedDomains!));
    }

    /// <summary>
    /// The rows follow the refusals from bad addresses to bad files. In the row with "../b" a good
    /// file comes first, so a fault found late must not leave the manifest half bound. A bundle
    /// that has only a path is refused. A manifest naming its own roots is accepted only if both
    /// are present and match, apart from host case and a final slash; that last row succeeds and
    /// still changes nothing.
    /// </summary>
    [Theory]
    [InlineData("{}", "/data/manifest.json", "https://res", "manifest_url_invalid")]
    [InlineData("{}", ManifestUrl, "res", "resources_base_invalid")]
    [InlineData("""{"allowedDomains":["a"]}""", ManifestUrl, "https://res", "domain_free_manifest_must_not_declare_allowed_domains")]
    [InlineData("{}", ManifestUrl, "https://res", "domain_free_manifest_files_missing")]
    [InlineData("""{"files":[{"url":"a"},{"url":"../b"}]}""", ManifestUrl, "https://res", "domain_free_manifest_unsafe_relative_path")]
    [InlineData("""{"files":[{"type":"bundle","path":"a"}]}""", ManifestUrl, "https://res", "domain_free_manifest_unsafe_relative_path")]
    [InlineData("""{"cdnBaseUrl":"https://cdn/v1"}""", ManifestUrl, "https://res", "legacy_manifest_root_mismatch")]
    [InlineData("""{"remoteResourceRoot":"https://res"}""", ManifestUrl, "https://res", "legacy_manifest_root_mismatch")]
    [InlineData("""{"cdnBaseUrl":"https://CDN/v1/","remoteResourceRoot":"https://r/"}""", ManifestUrl, "https://r", "")]
    public void Any_other_binding_leaves_the_manifest_unchanged(string json, string manifestUrl, string resourcesBase, string expected)
    {
        var manifest = HotUpdateManifestJson.Read(System.Text.Encoding.UTF8.GetBytes(json))!;
        // Comparing the written JSON before and after shows a change in any member that is written
        // out, not just in the roots.
        var before = HotUpdateManifestJson.Write(manifest);

        Assert.Equal((expected == "", expected), (TryBindRuntimeRoots(manifest, manifestUrl, resourcesBase, out var error), error));
        Assert.Equal(before, HotUpdateManifestJson.Write(manifest));
    }
}
