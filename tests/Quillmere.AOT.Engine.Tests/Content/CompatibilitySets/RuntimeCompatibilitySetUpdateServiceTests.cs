/*
 * Runs RuntimeCompatibilitySetUpdateService against a set of files on a test server and compares
 * the whole result, including its error code and whether a retry makes sense. ServedSet holds the
 * manifest and its entries; a test changes those, calls Publish to serve the manifest, then sends
 * a request based on Selection. Start builds a new service each time, over the set's cache and the
 * Activation fake, which plays the step that registers a set for the next boot.
 */
using System.Text.Json;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Platform;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Testing;
using Request = Quillmere.AOT.Platform.RuntimeCompatibilitySetUpdateRequest;
using Result = Quillmere.AOT.Platform.RuntimeCompatibilitySetUpdateResult;

namespace Quillmere.Launcher.Tests.Content;

public class RuntimeCompatibilitySetUpdateServiceTests
{
    private const string EntryMismatch = "runtime_content_entry_mismatch";

    /// <summary>
    /// xUnit builds the class anew for each case, so Staged and Refuses do not carry over.
    /// </summary>
    private readonly Activation activation = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_proven_set_is_applied_and_its_documents_are_not_downloaded_again(bool domainFree)
    {
        using var set = new ServedSet(domainFree);
        var manifest = set.Publish();
        var sha256 = HashUtility.ComputeSha256(manifest);
        // An uppercase hash must match as well, and a ConfigVersion unlike the manifest's must not
        // matter.
        var request = set.Selection with { ExpectedManifestSha256 = sha256.ToUpperInvariant(), ConfigVersion = "never compared" };
        var loader = NewLoader();

        var result = set.Engine.Await(Start(set, request, loader));

        Assert.Equal(Result.Applied(request.ManifestUrl, sha256, RuntimeManifestCompatibleSet.ComputeFingerprint(set.Manifest), 3), result);
        // The loader used by the apply now answers for both documents from what it kept; the
        // request list below shows one request for each.
        Assert.Equal(manifest, set.Engine.Await(loader.LoadBytesAsync(request.ManifestUrl)));
        set.Engine.Await(loader.LoadBytesAsync(set.Server.Url(ServedSet.CatalogPath)));
        Assert.Equal(["/" + ServedSet.ManifestPath, "/" + ServedSet.CatalogPath], set.Server.Requests.Select(asked => asked.Path));
    }

    [Fact]
    public void A_set_for_the_next_boot_is_stored_whole_and_staged()
    {
        using var set = new ServedSet(domainFree: true);
        set.Publish();
        var request = set.Selection with { Activation = RuntimeCompatibilitySetActivation.NextBoot };

        var result = Apply(set, request);

        // The fake builds Staged only after the stored files pass ValidateFileSet, so equality
        // also proves that what lies on disk is valid.
        Assert.Equal(activation.Staged, result);
        Assert.StartsWith(set.Slots, result.CandidateSlotId);
        Assert.Equal(1, set.Server.Count(ServedSet.CatalogPath));

        activation.Refuses = true;
        Assert.Equal(Result.Failed("hotupdate_next_boot_activation_failed", retryable: true), Apply(set, request));

        // The changed entry reaches the service only through a new Publish.
        set.Bundle.sizeBytes = 0;
        set.Publish();
        Assert.Equal(Result.Failed("badAddressablesBundle", retryable: true), Apply(set, request));
    }

    [Fact]
    public void A_selection_that_the_manifest_does_not_meet_is_refused()
    {
        using var set = new ServedSet();
        set.Publish();
        // Each case changes one field of this request, so the reason can only come from that
        // field. The text null parses without an error but gives no manifest, and has to be
        // refused like the HTML page. The last case serves the published manifest from another
        // folder and is refused for its place alone.
        var sound = set.Selection;
        (Request Request, string Reason)[] cases =
        [
            (sound with { ManifestUrl = set.Server.FileOf(ServedSet.ManifestPath) }, "hotupdate_manifest_url_invalid"),
            (sound with { ResourcesBase = "res/" }, "runtime_resources_base_invalid"),
            (sound with { DataMode = "CDN" }, "runtime_data_mode_invalid"),
            (sound with { ExpectedManifestSha256 = new string('0', 64) }, "hotupdate_manifest_sha256_mismatch"),
            (sound with { ManifestUrl = set.Server.Put("cdn/page.html", "<html>") }, "hotupdate_manifest_invalid"),
            (sound with { ManifestUrl = set.Server.Put("cdn/null.json", "null") }, "hotupdate_manifest_invalid"),
            (sound with { ProtocolVersion = "proto-9" }, "hotupdate_target_mismatch"),
            (sound with { ResourcesBase = set.Server.Url("other/") }, EntryMismatch),
            (sound with { ManifestUrl = set.Server.Put("moved/manifest.json", set.Publish()) }, EntryMismatch),
        ];

        Assert.All(cases, refused => Assert.Equal(Result.Failed(refused.Reason, retryable: false), Apply(set, refused.Request)));
    }

    [Theory]
    [InlineData("poses as a local copy", "runtime_manifest_local_cache_marker_invalid")]
    [InlineData("requires nothing", "hotupdate_target_mismatch")]
    [InlineData("file outside both roots", EntryMismatch)]
    [InlineData("protocol-relative file", EntryMismatch)]
    [InlineData("domain-free bundle beside the manifest", EntryMismatch)]
    [InlineData("no required catalog", EntryMismatch)]
    [InlineData("catalog leaves its root", EntryMismatch)]
    [InlineData("catalog damaged on the way", "hotupdate_required_catalog_integrity_mismatch")]
    public void A_flawed_set_is_refused(string flaw, string reason)
    {
        using var set = new ServedSet(domainFree: flaw == "domain-free bundle beside the manifest");
        // Picked here but run only below, before Publish, so that changes to the manifest's
        // entries are in the served text. The protocol-relative row cuts "http:" off a full URL
        // and leaves "//host/path". The last arm covers the damaged download, where the manifest
        // is left as it was and the server sends wrong bytes.
        Action spoil = flaw switch
        {
            "poses as a local copy" => () => set.Manifest.sourceRuntimeManifestUrl = "x",
            "requires nothing" => () => set.Manifest.files = [],
            "file outside both roots" => () => set.Logic.url = "../elsewhere/logic.dll",
            "protocol-relative file" => () => set.Logic.url = set.Server.Url(ServedSet.LogicPath)["http:".Length..],
            "domain-free bundle beside the manifest" => () => (set.Bundle.url, set.Bundle.path) = (null, "home.bundle"),
            "no required catalog" => () => set.Catalog.required = false,
            "catalog leaves its root" => () => set.Serve(set.Catalog, ServedSet.CatalogPath, """{ "m_InternalIds": ["Assets/../../x"] }"""),
            _ => () => set.Server.Inject(ServedSet.CatalogPath, Faults.WrongBytes()),
        };
        spoil();
        set.Publish();

        Assert.Equal(Result.Failed(reason, retryable: false), Apply(set, set.Selection));
    }

    // A reader failure outside the manifest's own text is no verdict on the manifest.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_download_is_logged_and_may_be_retried(bool readerFailsLater)
    {
        using var set = new ServedSet();
        IByteLoader loader = NewLoader();
        // Without Publish the manifest request itself fails. In the other case the manifest loads
        // and the JsonException comes with the catalog, so code that took any JsonException for a
        // bad manifest would answer hotupdate_manifest_invalid.
        if (readerFailsLater)
        {
            set.Publish();
            loader = new FailingCatalogLoader(loader, set.Server.Url(ServedSet.CatalogPath));
        }

        Assert.Equal(Result.Failed("hotupdate_download_failed", retryable: true), set.Engine.Await(Start(set, set.Selection, loader)));
        var logged = Assert.Single(set.Engine.Entries, entry => entry.Level == LogLevel.Error);
        Assert.StartsWith("[Quillmere][RuntimeUpdate] Compatibility set apply failed: ", logged.Message);
    }

    [Fact]
    public void Cancelling_during_the_download_ends_the_call_quietly_once_it_is_over()
    {
        using var set = new ServedSet();
        using var cancellation = new CancellationTokenSource();
        var released = new TaskCompletionSource();
        set.Publish();
        set.Server.Inject(ServedSet.ManifestPath, Faults.HoldUntil(released.Task));

        var applying = Start(set, set.Selection, NewLoader(), cancellation.Token);
        // Cancelling waits until the request has arrived, so that it falls inside the download,
        // and the release must follow the cancel; the other way round the apply could go on to the
        // catalog before it sees the token.
        set.Engine.RunUntil(() => set.Server.Requests.Count > 0);
        cancellation.Cancel();
        released.SetResult();

        Assert.Equal(Result.Failed("hotupdate_apply_cancelled", retryable: true), set.Engine.Await(applying));
        // The catalog must not be asked for after the cancel.
        Assert.Single(set.Server.Requests);
        Assert.DoesNotContain(set.Engine.Entries, entry => entry.Level == LogLevel.Error);
    }

    /// <summary>
    /// New for each apply, since a loader answers a repeated request from what it kept and could
    /// hide what a test has published since.
    /// </summary>
    private static StartupDownloadByteLoader NewLoader() => new(new HttpClientByteLoader());

    private Result Apply(ServedSet set, Request request) => set.Engine.Await(Start(set, request, NewLoader()));

    private Task<Result> Start(ServedSet set, Request request, IByteLoader loader, CancellationToken cancellationToken = default) =>
        new RuntimeCompatibilitySetUpdateService(loader, set.Cache, activation).ApplyAsync(request, cancellationToken);

    private sealed class FailingCatalogLoader(IByteLoader inner, string catalogUrl) : IByteLoader
    {
        /// <summary>
        /// Goes through the other overload, so the catalog fails whichever one the service calls.
        /// </summary>
        public Task<byte[]> LoadBytesAsync(string uriOrPath) => LoadBytesAsync(uriOrPath, DownloadLimits.WholeBodyBytes);

        public Task<byte[]> LoadBytesAsync(string uriOrPath, long maxBytes) => uriOrPath == catalogUrl
            ? Task.FromException<byte[]>(new JsonException("not the manifest"))
            : inner.LoadBytesAsync(uriOrPath, maxBytes);
    }

    private sealed class Activation : IRuntimeManifestActivationService
    {
        public bool Refuses { get; set; }

        public Result? Staged { get; private set; }

        public bool TrySetNextBootManifest(string path, string hash, string fingerprint, int count)
        {
            // Checks the files at the given path for real, so an invalid set is refused just as
            // when Refuses is set; Staged then keeps its last value.
            if (Refuses || !LastKnownGoodFileSetCache.ValidateFileSet(path, hash, fingerprint, count).IsValid) return false;
            Staged = Result.StagedForRestart(path, hash, fingerprint, count);
            return true;
        }
    }
}
