/*
 * Calls the loader's static preflight checks directly, with no server or engine. The two builders
 * at the end make a manifest and an entry that pass; each refusal test then spoils one thing and
 * compares the message of the exception. The remaining tests check the URLs that come out: their
 * order, their digest parameter and the removal of duplicates.
 */
using Quillmere.AOT.HotUpdate;
using static Quillmere.Resource.AssetDeliveryRemoteResourceCatalogLoader;

namespace Quillmere.Resource.Tests.Catalogs;

public class CatalogPreflightTests
{
    private const string Root = "https://cdn.example/res/";
    private const string CatalogPrefix = "Addressables catalog preflight failed: ";
    private const string FilePrefix = "Addressables required file preflight failed: ";

    /// <summary>
    /// The digest is in capitals and the query in small letters, so the URLs must carry the digest
    /// in lower case.
    /// </summary>
    private static readonly string Digest = new('A', 64);
    private static readonly string Query = "qm_catalog_sha256=" + new string('a', 64);

    /// <summary>
    /// Maps the message expected after the prefix to the one change that provokes it. The change
    /// gets the manifest and its only catalog entry. A repeated message would silently replace the
    /// earlier case, since the initializer assigns by key.
    /// </summary>
    private static readonly Dictionary<string, Action<HotUpdateManifest, HotUpdateManifestFile>> Defects = new()
    {
        ["missing runtime manifest host: manifest"] = (manifest, _) => manifest.host = " ",
        ["runtime manifest sha256 must be a trusted sha256: manifest"] = (manifest, _) => manifest.runtimeManifestSha256 = "",
        ["runtime manifest has no domain allowlist."] = (manifest, _) => manifest.allowedDomains = [" ", null],
        ["runtime manifest allowedDomains contains unresolved profile variable '[Cdn]': manifest"] =
            (manifest, _) => manifest.allowedDomains!.Add("[Cdn].example"),
        ["runtime manifest cdnBaseUrl contains forbidden token 'PrivateIpAddress': manifest"] =
            (manifest, _) => manifest.cdnBaseUrl = "http://privateipaddress/",
        ["missing catalog id: c.json"] = (_, file) => file.id = null,
        ["Catalog manifest entry must be required: c"] = (_, file) => file.required = false,
        ["catalog sizeBytes must be greater than zero: c"] = (_, file) => file.sizeBytes = 0,
        ["catalog sha256 must be a trusted sha256: c"] = (_, file) => file.sha256 = new('0', 64),
        ["missing catalog resourceVersion: c"] = (_, file) => file.version = "",
        ["catalog resourceVersion does not match runtime manifest resourceVersion: c catalog=8 manifest=7"] =
            (_, file) => file.resourceVersion = "8",
        ["catalog addressablesGroup is not canonical: c group=Remote_home"] = (_, file) => file.addressablesGroup = "Remote_home",
        ["catalog hash contains unresolved profile variable '{Hash}': c"] = (_, file) => file.hash = "{Hash}",
        [$"duplicate catalog URL has conflicting manifest metadata: later url={Root}C.json?{Query}"] =
            (manifest, _) => manifest.files!.Add(Catalog("later", "C.json", size: 2)),
    };

    /// <summary>
    /// Only the messages serve as test data. The test looks up the change by its message, as a
    /// delegate could not be written out as a case's argument.
    /// </summary>
    public static TheoryData<string> DefectMessages => [.. Defects.Keys];

    [Theory]
    [MemberData(nameof(DefectMessages))]
    public void A_defect_is_named(string message)
    {
        var file = Catalog("c", "c.json");
        var manifest = Manifest(file);
        // The manifest's list holds this same entry object, so a change to the entry after the
        // manifest is built still reaches the check.
        Defects[message](manifest, file);

        Assert.Equal(CatalogPrefix + message, RefusalOf(() => PreflightCatalogs(manifest)));
    }

    /// <summary>
    /// The placeholders stand for the words in which the two checks differ: "catalog" and "file
    /// catalog" for one, "required file" and "file" for the other. The private address is on the
    /// allowlist and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("ftp://cdn.example/c.json", "{0} URL must resolve to absolute http/https or trusted local LKG file URL: c url=ftp:")]
    [InlineData("/c.json", "{0} URL must resolve to absolute http/https or trusted local LKG file URL: c url=/c.json")]
    [InlineData("file:///c.json", "{1} URL is only allowed for trusted local LKG cache: c url=file:///c.json")]
    [InlineData("http://cdn.example/c.json", "{0} URL scheme is not allowed by host profile: c scheme=http")]
    [InlineData("https://192.168.0.2/c.json", "release/prod {0} URL must not use local or private host: c host=192.168.0.2")]
    [InlineData("https://other.test/c.json", "{0} URL host is not declared in the host/domain allowlist: c host=other.test")]
    public void Catalogs_and_required_files_obey_the_same_url_rules(string url, string message)
    {
        var file = Catalog("c", url);
        var manifest = Manifest(file);
        // Without a root, a relative URL such as /c.json has nothing to resolve against.
        manifest.remoteResourceRoot = "";

        Assert.StartsWith(CatalogPrefix + string.Format(message, "catalog", "file catalog"), RefusalOf(() => PreflightCatalogs(manifest)));
        Assert.StartsWith(
            FilePrefix + string.Format(message, "required file", "file"),
            RefusalOf(() => PreflightRequiredManifestFileUrl(manifest, file, null)));
    }

    [Fact]
    public void Each_url_comes_once_in_order_with_its_digest()
    {
        // The null and the .bin entry are passed over, and B.JSON is dropped as a repeat of
        // b.json, since case does not count.
        var manifest = Manifest(
            Catalog("d", "D.json?v=1#top"), null, Catalog("b", "b.json"), Catalog("same", "B.JSON"),
            Catalog("a", "a.json?QM_CATALOG_SHA256=x"), Catalog("binary", "catalog.bin"));

        // The result is ordered a, b, d, although the list begins with d. The digest is joined
        // with "?" or, after an existing query, with "&", and goes before the fragment. A URL that
        // already has the parameter, in any case, stays as it is.
        Assert.Equal(
            [("a", Root + "a.json?QM_CATALOG_SHA256=x"), ("b", $"{Root}b.json?{Query}"), ("d", $"{Root}D.json?v=1&{Query}#top")],
            PreflightCatalogs(manifest).Select(entry => (entry.EntryId, entry.Url)));
    }

    /// <summary>
    /// This manifest has no host, which would be refused if it were examined, so the empty result
    /// shows that the checks were skipped.
    /// </summary>
    [Fact]
    public void A_manifest_without_catalogs_is_not_examined() =>
        Assert.Empty(PreflightCatalogs(new HotUpdateManifest { files = [Catalog("binary", "catalog.bin")] }));

    [Fact]
    public void A_last_known_good_copy_may_name_local_files_if_it_says_what_it_is_a_copy_of()
    {
        var manifest = Manifest(Catalog("c", "file:///slot/c.json"));
        manifest.isLastKnownGoodLocalCache = true;
        // The flag alone is not enough: local files stay refused until the fingerprint of the
        // source is set too.
        Assert.Contains("only allowed for trusted local LKG cache", RefusalOf(() => PreflightCatalogs(manifest)));

        manifest.sourceCompatibleSetFingerprint = Digest;
        // A local file's URL comes back without the digest parameter.
        Assert.Equal(["file:///slot/c.json"], ResolveCatalogUrls(manifest));
    }

    [Fact]
    public void A_required_file_needs_a_size_and_a_digest_but_no_group_or_version()
    {
        var file = new HotUpdateManifestFile { type = "bundle", url = "a.bundle", sizeBytes = 1, sha256 = Digest };
        Assert.Equal(Root + "a.bundle", PreflightRequiredManifestFileUrl(Manifest(), file, null));

        // One leading space is enough for a refusal: the digest is not trimmed. The message names
        // the file by its URL, as it has no id.
        file.sha256 = " " + Digest;
        Assert.Equal(
            CatalogPrefix + "required file sha256 must be a trusted sha256: a.bundle",
            RefusalOf(() => PreflightRequiredManifestFileUrl(Manifest(), file, null)));
    }

    private static string RefusalOf(Func<object> preflight) => Assert.Throws<InvalidOperationException>(preflight).Message;

    /// <summary>
    /// Every check must accept this manifest as it stands, or a test would meet another refusal
    /// than its own. The scheme is padded and in capitals on purpose, since it must still admit
    /// https.
    /// </summary>
    private static HotUpdateManifest Manifest(params HotUpdateManifestFile?[] files) => new()
    {
        manifestId = "release-7",
        host = "AndroidApp",
        channel = "production",
        dataMode = "cdn",
        resourceVersion = "7",
        runtimeManifestSha256 = Digest,
        remoteResourceRoot = Root,
        allowedSchemes = [" HTTPS "],
        allowedDomains = ["*.example", "192.168.0.2"],
        files = [.. files],
    };

    /// <summary>
    /// The version has to equal the manifest's resourceVersion, here 7, for the entry to pass.
    /// </summary>
    private static HotUpdateManifestFile Catalog(string id, string url, long size = 1) => new()
    {
        id = id,
        type = "Catalog",
        url = url,
        sizeBytes = size,
        sha256 = Digest,
        version = "7",
        addressablesGroup = "remote_event_spring",
        required = true,
    };
}
