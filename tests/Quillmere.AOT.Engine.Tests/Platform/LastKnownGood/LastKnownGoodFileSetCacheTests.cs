/*
 * Tests the on-disk copies of a content set that let the game start without its server. ServedSet
 * publishes a manifest with its files; Materialize downloads the required ones into a slot folder
 * and writes a local manifest, which ValidateFileSet later checks against the hash, fingerprint
 * and file count the slot reported. The tests damage the source, the transfer or the finished slot
 * and compare the error each step gives. Pruning is tested on bare folders with set dates.
 */
using System.Collections.Concurrent;
using System.Text;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.Framework;
using Quillmere.Launcher.Tests.Content;
using Quillmere.Platform;
using Quillmere.Testing;
using Slot = Quillmere.Platform.LastKnownGoodFileSetMaterializationResult;

namespace Quillmere.Launcher.Tests.Platform;

public class LastKnownGoodFileSetCacheTests
{
    [Fact]
    public void A_slot_holds_the_required_files_but_no_bundle_and_loads_without_the_server()
    {
        using var set = new ServedSet();
        // Hashed from the published bytes, because the local manifest is rewritten and so has a
        // hash of its own.
        var sourceHash = HashUtility.ComputeSha256(set.Publish());
        var fingerprint = RuntimeManifestCompatibleSet.ComputeFingerprint(set.Manifest);

        var slot = set.Materialize();
        // From here on nothing can be fetched, so what loads below must come from the slot.
        set.Server.Dispose();

        // The folder name depends on both the fingerprint and the source hash, so a manifest with
        // other bytes gets a slot of its own.
        var folder = HashUtility.ComputeSha256(Encoding.UTF8.GetBytes($"{fingerprint}:{sourceHash}"));
        // The count is 3 although two files are fetched: the bundle is counted but not copied, and
        // its entry keeps the url "home.bundle".
        Assert.Equal(new Slot(true, Path.Join(set.Slots, folder, "manifest.json"), HashOf(slot), fingerprint, 3, ""), slot);
        Assert.Equal(["/" + ServedSet.LogicPath, "/" + ServedSet.CatalogPath], set.Server.Requests.Select(request => request.Path));
        // The manifest may be named by file URI as well as by plain path.
        Assert.Equal("", Validate(slot, FileUri.FromPath(slot.ManifestPath)).ErrorCode);

        var local = Validate(slot).Manifest!;
        Assert.Equal((sourceHash, set.Selection.ManifestUrl), (local.sourceRuntimeManifestSha256, local.sourceRuntimeManifestUrl));
        Assert.Equal("home.bundle", local.files![2]!.url);
        var logicUrl = RuntimeUrlUtility.ResolveManifestFileUrl(local, local.files[0])!;
        Assert.Equal("game logic"u8.ToArray(), set.Engine.Await(new HttpClientByteLoader().LoadBytesAsync(logicUrl)));
    }

    [Theory]
    [InlineData("already a copy", "localCacheSourceNotAllowed")]
    [InlineData("manifest beside its root", "badCompatibleSet")]
    [InlineData("nothing required", "badCompatibleSet")]
    [InlineData("bundle without a digest", "badAddressablesBundle")]
    [InlineData("bundle outside its root", "badAddressablesBundleUrl")]
    public void An_untrusted_set_is_rejected_before_anything_is_fetched(string flaw, string error)
    {
        using var set = new ServedSet();
        // The field is set at all only on a local manifest, so even a blank value marks the set as
        // a copy.
        if (flaw == "already a copy") set.Manifest.sourceRuntimeManifestUrl = " ";
        if (flaw == "nothing required") set.Manifest.files = [];
        if (flaw == "bundle without a digest") set.Bundle.sha256 = "abc";
        if (flaw == "bundle outside its root") set.Bundle.url = "../cdn/home.bundle";

        var slot = set.Materialize(flaw == "manifest beside its root" ? "cdn2/manifest.json" : ServedSet.ManifestPath);

        Assert.Equal(Slot.Rejected(error), slot);
        // Every flaw can be seen in the manifest or its address, so the set is refused before the
        // first request.
        Assert.Empty(set.Server.Requests);
    }

    // Through the launcher's own loader, as a set for the next boot is copied: the files are not registered with it.
    [Theory]
    [InlineData("short body", "size mismatch for ")]
    [InlineData("wrong bytes", "sha256 mismatch for ")]
    [InlineData("endless body", "size mismatch for ")]
    public void Unproven_bytes_are_never_stored_and_the_next_attempt_completes_the_slot(string fault, string message)
    {
        using var set = new ServedSet();
        var sent = new SentBytes();
        // The fault strikes once, so the second attempt at the end of the test gets the proper
        // catalog.
        set.Server.Inject(ServedSet.CatalogPath, fault switch
        {
            "short body" => Faults.ShortBody(),
            "wrong bytes" => Faults.WrongBytes(),
            _ => Faults.Endless(EndlessBody.Chunked, sent),
        }, times: 1);
        var loader = new StartupDownloadByteLoader(new HttpClientByteLoader());
        var catalogUrl = set.Server.Url(ServedSet.CatalogPath);
        // Progress may be raised on another thread than the test's, hence the concurrent queue.
        var arrived = new ConcurrentQueue<long>();
        loader.DownloadProgress += (url, downloaded, _) =>
        {
            if (url == catalogUrl) arrived.Enqueue(downloaded);
        };

        var failure = Assert.Throws<InvalidOperationException>(() => set.Materialize(loader: loader));

        Assert.Equal($"LKG file set materialization failed: {message}{catalogUrl}", failure.Message);
        // The logic file came first and was proven, so it stays; neither the faulty catalog nor a
        // manifest may be there.
        Assert.Contains("Game-Logic-dll", Assert.Single(Directory.GetFiles(set.Slots, "*", SearchOption.AllDirectories)));
        if (fault == "endless body")
        {
            // The declared size serves as the read limit. One byte beyond it is enough to prove
            // the body too long, so reading stops at size plus one, and the server can have sent
            // little more than what was in flight.
            Assert.Equal(set.Catalog.sizeBytes, ByteLimitExceededException.Behind(failure)?.Limit);
            Assert.Equal(set.Catalog.sizeBytes + 1, arrived.Max());
            Assert.InRange(sent.Count, 0, set.Catalog.sizeBytes + SentBytes.InFlight);
        }

        Assert.True(Validate(set.Materialize(loader: loader)).IsValid);
    }

    /// <summary>
    /// The logic file is fetched before the catalog. Cancelling after the first stops the second
    /// and leaves an unfinished slot folder; cancelling after the second finds nothing more to
    /// download, so the slot is completed.
    /// </summary>
    [Theory]
    [InlineData("", false, 0)]
    [InlineData(ServedSet.LogicPath, false, 1)]
    [InlineData(ServedSet.CatalogPath, true, 1)]
    public void A_cancellation_stops_the_next_download_but_never_drops_a_fetched_set(string cancelledAfter, bool completes, int slots)
    {
        using var set = new ServedSet();
        using var cancellation = new CancellationTokenSource();
        var loader = new CancellingLoader(set.Server.Url(cancelledAfter), cancellation);
        // No file has the empty path, so the loader would not cancel in this case and the token is
        // cancelled up front.
        if (cancelledAfter is "") cancellation.Cancel();

        var materializing = set.Cache.MaterializeAsync(
            HotUpdateManifestJson.Read(set.Publish())!, set.Server.Url(ServedSet.ManifestPath), loader, cancellation.Token);

        if (completes) Assert.True(Validate(set.Engine.Await(materializing)).IsValid);
        else Assert.ThrowsAny<OperationCanceledException>(() => set.Engine.Await(materializing));
        Assert.Equal(slots, Directory.GetDirectories(set.Slots).Length);
    }

    /// <summary>
    /// The name joins the cleaned id, the first 12 digits of the hash and an extension. In the
    /// second row the id has no usable character and becomes "file", and the extension comes from
    /// the logical path without its query. In the third a blank id gives way to the path, whose
    /// last part has no extension.
    /// </summary>
    [Theory]
    [InlineData("Game.Logic.dll", null, "code/Game.Logic.dll", "Game-Logic-dll-0123456789ab.dll")]
    [InlineData("../..", "a.json?v=1.2", "a.bin", "file-0123456789ab.json")]
    [InlineData(" ", null, "x.y/../../z", "x-y-------z-0123456789ab")]
    public void A_copy_gets_a_plain_file_name(string id, string? logicalPath, string path, string name)
    {
        var file = new HotUpdateManifestFile { id = id, logicalPath = logicalPath, path = path, sha256 = "0123456789abcdef" };

        Assert.Equal(name, SlotFileNames.MakeLocalFileName(file));
    }

    [Fact]
    public void Validation_names_a_wrong_expectation()
    {
        using var set = new ServedSet();
        var slot = set.Materialize();
        var (path, hash, fingerprint) = (slot.ManifestPath, slot.RuntimeManifestHash, slot.CompatibleSetFingerprint);

        // Hash and fingerprint are compared without regard to case.
        Assert.Equal("", ErrorOf(path, hash.ToUpperInvariant(), fingerprint.ToUpperInvariant(), 3));
        Assert.Equal("missingLocalManifest", ErrorOf(set.Selection.ManifestUrl, hash, fingerprint, 3));
        // A path the system cannot accept gives an error code too, not an exception.
        Assert.Equal("missingLocalManifest", ErrorOf("bad\0path", hash, fingerprint, 3));
        Assert.Equal("badRuntimeManifestHash", ErrorOf(path, "abc", fingerprint, 3));
        // The fingerprint is used as a hash that is well formed but wrong, unlike "abc", which
        // already fails on its form.
        Assert.Equal("runtimeManifestHashMismatch", ErrorOf(path, fingerprint, fingerprint, 3));
        Assert.Equal("badCompatibleSet", ErrorOf(path, hash, hash, 3));
        Assert.Equal("requiredFileSetMismatch", ErrorOf(path, hash, fingerprint, 2));

        static string ErrorOf(string path, string hash, string fingerprint, int count)
        {
            var valid = LastKnownGoodFileSetCache.TryValidateLocalManifestFileSet(path, hash, fingerprint, count, out var error);
            Assert.Equal(error is "", valid);
            return error;
        }
    }

    /// <summary>
    /// "game logiC" is as long as the true content, so only the hash can tell; "game" is shorter
    /// and already fails on size.
    /// </summary>
    [Theory]
    [InlineData("game logiC", "requiredFileHashMismatch")]
    [InlineData("game", "requiredFileSizeMismatch")]
    [InlineData(null, "badRequiredFile")]
    public void Validation_finds_a_damaged_file(string? content, string error)
    {
        using var set = new ServedSet();
        var slot = set.Materialize();
        var copy = Directory.GetFiles(set.Slots, "*.dll", SearchOption.AllDirectories).Single();

        if (content is null) File.Delete(copy);
        else File.WriteAllText(copy, content);

        Assert.Equal(error, Validate(slot).ErrorCode);
    }

    [Fact]
    public void A_local_manifest_is_checked_even_when_its_hash_is_right()
    {
        using var set = new ServedSet();
        var slot = set.Materialize();
        // Read while the local manifest is still intact, since ErrorWith overwrites it each time.
        var pointsOutside = Validate(slot).Manifest!;
        pointsOutside.files![0]!.url = FileUri.FromPath(set.Server.FileOf(ServedSet.LogicPath));

        Assert.Equal("badRequiredFile", ErrorWith(HotUpdateManifestJson.Write(pointsOutside)));
        Assert.Equal("badCompatibleSet", ErrorWith(set.Publish()));
        Assert.Equal("badCompatibleSet", ErrorWith([]));
        Assert.Equal("localManifestParseFailed", ErrorWith("{"u8.ToArray()));

        string ErrorWith(byte[] manifest)
        {
            // The hash is taken again after writing, so the hash check passes and the error has to
            // come from the manifest's content.
            File.WriteAllBytes(slot.ManifestPath, manifest);
            return LastKnownGoodFileSetCache.ValidateFileSet(slot.ManifestPath, HashOf(slot), slot.CompatibleSetFingerprint, 3).ErrorCode;
        }
    }

    /// <summary>
    /// With days 1 to 5 and a limit of 2, slots 4 and 5 stay as the newest, and the two in use stay
    /// on top of them. A limit of 0 still leaves the newest. A path that cannot be read as one
    /// protects nothing and does no harm.
    /// </summary>
    [Theory]
    [InlineData(2, "1", "2", "1 2 4 5")]
    [InlineData(2, "5", "missing", "4 5")]
    [InlineData(0, "missing", "missing", "5")]
    [InlineData(2, "bad\0path", "1", "1 4 5")]
    public void Pruning_keeps_the_newest_slots_and_those_in_use(int limit, string keep, string previous, string left)
    {
        using var folder = new TemporaryFolder();
        var cache = new LastKnownGoodFileSetCache(folder["slots"]);
        // Called before any slot exists, when there is nothing to prune and it must simply return.
        cache.PruneOldSlots(null, null, limit);
        // The days are out of order so that creation order cannot pass for age. The date is set
        // after the inner folder is made, since making it would update the slot's own time.
        foreach (var day in new[] { 3, 5, 1, 4, 2 })
            Directory.CreateDirectory(folder[$"slots/{day}/files"]).Parent!.LastWriteTimeUtc = DateTime.UnixEpoch.AddDays(day);

        var keepPath = keep.Contains('\0') ? keep : folder[$"slots/{keep}/manifest.json"];
        // One slot is given as a path and the other as a file URI, as both forms protect a slot.
        cache.PruneOldSlots(keepPath, FileUri.FromPath(folder[$"slots/{previous}/manifest.json"]), limit);

        Assert.Equal(left.Split(' '), Directory.GetDirectories(folder["slots"]).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Reads the file at each call, so it follows changes a test has made since the slot was built.
    /// </summary>
    private static string HashOf(Slot slot) => HashUtility.ComputeSha256(File.ReadAllBytes(slot.ManifestPath));

    private static LastKnownGoodFileSetCache.ValidationResult Validate(Slot slot, string? path = null) =>
        LastKnownGoodFileSetCache.ValidateFileSet(
            path ?? slot.ManifestPath, slot.RuntimeManifestHash, slot.CompatibleSetFingerprint, slot.RequiredFileCount);

    private sealed class CancellingLoader(string cancelledAfter, CancellationTokenSource cancellation) : IByteLoader
    {
        public async Task<byte[]> LoadBytesAsync(string uriOrPath)
        {
            var bytes = await new HttpClientByteLoader().LoadBytesAsync(uriOrPath);
            // Cancels once the bytes are in hand, so the file that triggers it is still delivered.
            if (uriOrPath == cancelledAfter) await cancellation.CancelAsync();
            return bytes;
        }
    }
}
