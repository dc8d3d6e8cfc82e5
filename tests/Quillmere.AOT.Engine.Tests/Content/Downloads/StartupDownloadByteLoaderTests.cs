/*
 * Tests how StartupDownloadByteLoader proves downloaded bytes against the size and SHA-256
 * registered for a URL, stores them on disk and keeps some in memory. Each test starts a
 * TestEngine, since the loader's cache lies in the data folder of the current engine. Publish then
 * puts a sample file on the test server and registers its URL, and test.Await drives the loader's
 * tasks to their end. Results are judged by the loader's counters, the server's request log and
 * the files in CacheFolder. Where a test makes a second loader, it shares just the disk with the
 * first, as a later start would.
 */
using System.Collections.Concurrent;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

public sealed class StartupDownloadByteLoaderTests : IDisposable
{
    private static readonly SampleFile Code = new("code");
    /// <summary>
    /// The type matters: a proven file of type Config is also kept as a snapshot in memory, while
    /// one of the default type, like Code, goes to the disk alone.
    /// </summary>
    private static readonly SampleFile Config = new("config", "Config");

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so request counts start at
    /// zero and faults injected by one case do not reach another.
    /// </summary>
    private readonly TestServer server = new();

    /// <summary>
    /// Computed at each use, because the data folder changes with the current engine. Files in the
    /// cache folder are named by their SHA-256 digest, not by URL.
    /// </summary>
    private static string CacheFolder => Path.Combine(Engine.Current.App.DataFolder, "QuillmereRuntimeFileCache", "files");

    public void Dispose() => server.Dispose();

    [Fact]
    public void Equal_content_under_two_URLs_is_one_transfer_and_the_next_start_needs_none()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        var progress = new ConcurrentQueue<(string, long, long)>();
        loader.DownloadProgress += (url, downloaded, total) => progress.Enqueue((url, downloaded, total));
        var (first, second) = (Publish(loader, Code), Publish(loader, Code with { Id = "twin" }));
        var release = new TaskCompletionSource();
        // Holding the first answer keeps that transfer in flight while the second URL is
        // requested. Otherwise the second load could be served from the finished cache entry, and
        // the joining would go untested.
        server.Inject(first, Faults.HoldUntil(release.Task));

        var both = Task.WhenAll(loader.LoadBytesAsync(first), loader.LoadVerifiedAsync(second, default));
        release.SetResult();
        var results = test.Await(both);

        // Both callers receive the same array instance, so a caller that changes its result
        // changes it for the other one too.
        Assert.Same(results[0], results[1]);
        Assert.Equal((first, Code.Bytes.Length, Code.Bytes.Length), progress.Last());

        // The new loader has nothing in memory. It reads the stored file once and hashes it once
        // before it trusts it, and the server's log still holds the single request from above.
        var next = NewLoader();
        Assert.Equal(Code.Bytes, test.Await(next.LoadBytesAsync(Publish(next, Code))));
        Assert.Equal((1, 1), (next.PersistentReadCount, next.IntegrityHashCount));
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData("sha256")]
    [InlineData("size")]
    public void A_wrong_download_is_neither_delivered_nor_cached_and_the_next_request_starts_anew(string wrong)
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        var url = Publish(loader, Config);
        // The fault applies to one request, so the load at the end of the test gets a sound
        // answer. It would still fail if the loader had remembered the first failure.
        server.Inject(url, wrong == "size" ? Faults.ShortBody() : Faults.WrongBytes(), times: 1);

        var failure = Assert.Throws<InvalidOperationException>(() => test.Await(loader.LoadBytesAsync(url)));

        Assert.StartsWith($"HotUpdate runtime file cache failed: verified bytes have invalid {wrong}: startup:", failure.Message);
        // Not even the folder exists, so rejected bytes were turned away before anything in the
        // cache was created.
        Assert.False(Directory.Exists(CacheFolder));
        Assert.Equal(0, loader.RetainedSnapshotCount);
        Assert.Equal(Config.Bytes, test.Await(loader.LoadBytesAsync(url)));
    }

    [Fact]
    public void A_damaged_cache_file_heals()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        var url = Publish(loader, Code);
        test.Await(loader.LoadBytesAsync(url));
        var stored = Path.Combine(CacheFolder, Code.Sha256);
        File.WriteAllBytes(stored, Code.Damaged);

        // The file is there under the right name, yet the check answers false, because it looks at
        // the content and not just at the name.
        Assert.False(test.Await(loader.IsCachedAsync(url, default)));
        Assert.Equal(Code.Bytes, test.Await(loader.LoadBytesAsync(url)));
        Assert.Equal(Code.Bytes, File.ReadAllBytes(stored));
        // One request filled the cache and the second replaced the damaged file.
        Assert.Equal(2, server.Count(url));
    }

    [Fact]
    public void A_packed_file_causes_no_request_unless_it_is_damaged()
    {
        using var test = new TestEngine();
        // The index describes both files correctly, but the package carries altered bytes for
        // Code. Being listed is therefore not enough: packed bytes have to match their entry
        // before they are used.
        var index = SampleFile.IndexOf(Config, Code).ToJsonString();
        SampleFile.WritePackage(test.Engine.App.PackageFile, index, (Config.PackedPath, Config.Bytes), (Code.PackedPath, Code.Damaged));
        using var package = PackagedContentSource.CreateForCurrentPlayer();
        var loader = new StartupDownloadByteLoader(new HttpClientByteLoader(), packagedContent: package);
        var (intact, damaged) = (Publish(loader, Config), Publish(loader, Code));

        Assert.True(test.Await(loader.IsCachedAsync(intact, default)));
        // The cache check has already kept the proven Config bytes in memory, before any load
        // asked for them.
        Assert.Equal(1, loader.RetainedSnapshotCount);
        Assert.False(test.Await(loader.IsCachedAsync(damaged, default)));
        Assert.Equal(Config.Bytes, test.Await(loader.LoadBytesAsync(intact)));
        Assert.Equal(Code.Bytes, test.Await(loader.LoadBytesAsync(damaged)));
        Assert.Equal((0, 1), (server.Count(intact), server.Count(damaged)));
    }

    [Fact]
    public void No_more_loads_run_at_once_than_the_gate_allows_and_a_cancelled_caller_still_fills_the_cache()
    {
        using var test = new TestEngine();
        var loader = new StartupDownloadByteLoader(new HttpClientByteLoader(), maxConcurrentDownloads: 2);
        var release = new TaskCompletionSource();
        // With each answer held back, a load that has passed the gate stays there, so the number
        // of requests at the server shows how many loads the gate let through.
        server.Inject(_ => true, Faults.HoldUntil(release.Task));
        using var cancellation = new CancellationTokenSource();
        var urls = Enumerable.Range(0, 5).Select(number => Publish(loader, new SampleFile($"file{number}"))).ToList();

        var loads = Task.WhenAll(urls.Select(url => loader.LoadVerifiedAsync(url, cancellation.Token)));
        test.RunUntil(() => server.Requests.Count >= 2);
        // Two requests at the first moment prove little, as a third might be on its way. The
        // engine runs for another 200 ms to give it time to arrive.
        var settled = Task.Delay(200);
        test.RunUntil(() => settled.IsCompleted);
        Assert.Equal(2, server.Requests.Count);

        // Cancelling comes before the release, while two loads wait for their answer and three
        // wait at the gate. The callers see the cancellation, but all five files have been written
        // when their tasks have ended.
        cancellation.Cancel();
        release.SetResult();
        Assert.ThrowsAny<OperationCanceledException>(() => test.Await(loads));
        Assert.Equal(5, loader.PersistentWriteCount);
    }

    [Fact]
    public void A_URL_is_bound_to_one_content_and_only_registered_ones_can_be_proven()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        var url = Publish(loader, Code);
        // Registering the same entry again for the same URL is accepted; a different entry is what
        // fails below.
        loader.RegisterFile(url, Code.Entry);

        AssertFails("startup_download_url_content_changed", () => loader.RegisterFile(url, Config.Entry));
        AssertFails("startup_download_file_descriptor_invalid", () => loader.RegisterFile(" ", Code.Entry));
        AssertFails("startup_download_file_descriptor_invalid", () => loader.RegisterFile("empty", (Code with { Bytes = [] }).Entry));
        // These two calls need a registration to check against. LoadBytesAsync has no such demand
        // and serves unregistered URLs too.
        AssertFails("startup_download_file_not_registered", () => test.Await(loader.LoadVerifiedAsync("other", default)));
        AssertFails("startup_download_file_not_registered", () => test.Await(loader.IsCachedAsync("other", default)));
        // The refused registration of Config has left the first binding to Code in force.
        Assert.Equal(Code.Bytes, test.Await(loader.LoadVerifiedAsync(url, default)));
    }

    [Fact]
    public void A_remembered_document_is_served_from_memory_and_still_held_to_its_registration()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        var (url, contradicted) = (Publish(loader, Config), Publish(loader, Code));
        // The bytes are checked against the digest that is passed along, so the caller's word that
        // they are verified is not taken.
        AssertFails("startup_descriptor_integrity_mismatch", () => loader.RememberVerifiedBytes(url, Config.Damaged, Config.Sha256));

        var callersArray = Config.Bytes.ToArray();
        loader.RememberVerifiedBytes(url, callersArray, Config.Sha256.ToUpperInvariant());
        // This URL is registered for Code but given the bytes of Config. Remembering succeeds,
        // because bytes and digest agree with each other; the conflict with the registration comes
        // out at the load.
        loader.RememberVerifiedBytes(contradicted, Config.Bytes, Config.Sha256);
        // If the loader kept the caller's array instead of a copy, this change would show up in
        // the loads below.
        callersArray[0]++;

        Assert.Equal(Config.Bytes, test.Await(loader.LoadBytesAsync(url)));
        Assert.Equal(Config.Bytes, test.Await(loader.LoadVerifiedAsync(url, default)));
        AssertFails("startup_download_file_integrity_mismatch", () => test.Await(loader.LoadVerifiedAsync(contradicted, default)));
        Assert.True(test.Await(loader.IsCachedAsync(url, default)));
        // The document has also reached the disk under its digest, although no request was made.
        Assert.True(File.Exists(Path.Combine(CacheFolder, Config.Sha256)));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_document_held_in_memory_keeps_the_bound_of_a_load()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        var (unregistered, registered) = (server.Url("document"), Publish(loader, Code));
        loader.RememberVerifiedBytes(unregistered, Config.Bytes, Config.Sha256);
        loader.RememberVerifiedBytes(registered, Config.Bytes, Config.Sha256);
        // Runs the load to its refusal and returns the limit the exception names, so the
        // assertions show which bound was applied.
        long Refused(Task<byte[]> load) => Assert.Throws<ByteLimitExceededException>(() => test.Await(load)).Limit;

        // The limit is inclusive: a document of exactly that length passes, and a limit one byte
        // lower refuses it.
        Assert.Equal(Config.Bytes, test.Await(loader.LoadBytesAsync(unregistered, Config.Bytes.Length)));
        Assert.Equal(Config.Bytes.Length - 1, Refused(loader.LoadBytesAsync(unregistered, Config.Bytes.Length - 1)));
        Assert.Equal(Config.Bytes.Length - 1, Refused(loader.LoadPayloadBytesAsync(unregistered, Config.Bytes.Length - 1)));
        // A registered URL is bounded by its file's size, whatever the limit says.
        Assert.Equal(Code.Bytes.Length, Refused(loader.LoadBytesAsync(registered)));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_local_file_longer_than_its_size_fails_a_cache_check_as_it_fails_a_load()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        // One byte is appended, so the file is longer than its registered size by the smallest
        // possible amount.
        File.WriteAllBytes(test.Folder["local"], [.. Code.Bytes, 0]);
        var url = new Uri(test.Folder["local"]).AbsoluteUri;
        loader.RegisterFile(url, Code.Entry);

        // The check throws here instead of answering false as it does for a damaged cache file,
        // and with the same message as the load.
        var check = Assert.Throws<InvalidOperationException>(() => test.Await(loader.IsCachedAsync(url, default)));
        var load = Assert.Throws<InvalidOperationException>(() => test.Await(loader.LoadBytesAsync(url)));

        Assert.StartsWith("Size mismatch for startup:", check.Message);
        Assert.Equal(load.Message, check.Message);
        Assert.False(Directory.Exists(CacheFolder));
    }

    [Fact]
    public void A_cache_check_takes_in_a_local_file()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        File.WriteAllBytes(test.Folder["local"], Code.Bytes);
        var url = new Uri(test.Folder["local"]).AbsoluteUri;
        loader.RegisterFile(url, Code.Entry);

        Assert.True(test.Await(loader.IsCachedAsync(url, default)));
        // With the source gone, the load can only be answered from what the cache check took in.
        File.Delete(test.Folder["local"]);
        Assert.Equal(Code.Bytes, test.Await(loader.LoadBytesAsync(url)));
    }

    /// <summary>
    /// The launch stages are static state of the process, so the test runs in a child process where
    /// beginning them cannot disturb other tests.
    /// </summary>
    [Fact]
    public void An_unregistered_URL_passes_uncached_and_only_a_payload_marks_the_download_stage() => ChildProcess.Run(() =>
    {
        using var test = new TestEngine();
        using var server = new TestServer();
        StartupLaunchStages.Begin(test.Clock);
        var loader = NewLoader();
        var url = server.Put("document", Code.Bytes);

        test.Await(loader.LoadBytesAsync(url));
        // Taking the stages also removes them, so the assertion after the payload load sees just
        // what that load added.
        Assert.DoesNotContain(LaunchStage.Download, TakeStages());

        Assert.Equal(Code.Bytes, test.Await(loader.LoadPayloadBytesAsync(url)));
        Assert.Contains(LaunchStage.Download, TakeStages());
        // Without a registration there is no digest to prove or store the bytes by, so the second
        // load goes to the server again.
        Assert.Equal(2, server.Count(url));
    });

    [Fact]
    public void Snapshots_are_private_copies_of_required_documents_within_the_budget_until_released()
    {
        using var test = new TestEngine();
        var loader = new StartupDownloadByteLoader(new HttpClientByteLoader(), snapshotBudgetBytes: 8);
        // With a budget of 8 bytes, five and three fit exactly (5 + 3 = 8) and one would make 9,
        // so it is left out. The type is matched without regard to case.
        SampleFile five = new("5", new byte[5], "Config"), three = new("3", new byte[3], "loc"), one = new("1", new byte[1], "config");
        SampleFile code = new("code", new byte[2]), optional = new("optional", new byte[4], "config");
        var optionalEntry = optional.Entry;
        optionalEntry.required = false;
        loader.RegisterFile(server.Put(optional.Id, optional.Bytes), optionalEntry);
        test.Await(loader.LoadBytesAsync(server.Url(optional.Id)));
        // The order decides who gets the budget. Writing 99 into each result checks that a
        // snapshot does not share its array with the caller.
        foreach (var file in new[] { code, five, three, one })
            test.Await(loader.LoadBytesAsync(Publish(loader, file)))[0] = 99;

        byte[]? Snapshot(SampleFile file) => loader.TryCopyVerifiedBytes(file.Sha256, file.Bytes.Length, out var bytes) ? bytes : null;

        Snapshot(five)![0] = 99;
        Assert.Equal([null, null, five.Bytes, three.Bytes, null], new[] { optional, code, five, three, one }.Select(Snapshot));
        // The three hits are five, asked for twice, and three. The three fallbacks are optional,
        // code and one.
        Assert.Equal((3, 3, 8), (loader.VerifiedSnapshotHitCount, loader.VerifiedSnapshotFallbackCount, loader.RetainedSnapshotBytes));

        loader.ReleaseVerifiedSnapshots();
        // A release is final for this loader: loading the file again still works but keeps no new
        // snapshot.
        test.Await(loader.LoadBytesAsync(server.Url(five.Id)));
        Assert.Null(Snapshot(five));
        Assert.Equal(0, loader.RetainedSnapshotBytes);
    }

    [Fact]
    public void A_batch_of_many_files_costs_one_write_and_one_hash_each_and_a_single_index()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        var urls = Enumerable.Range(0, 300).Select(number => Publish(loader, new SampleFile($"table{number}", "config"))).ToList();

        test.Await(loader.BeginBatchCacheCommitsAsync());
        test.Await(Task.WhenAll(urls.Select(url => loader.LoadBytesAsync(url))), perFrame: TimeSpan.Zero);
        test.Await(loader.EndBatchCacheCommitsAsync());

        // Between Begin and End each file is written as it arrives, while the index is held back
        // and written once for the whole batch.
        Assert.Equal((300, 300, 1), (loader.PersistentWriteCount, loader.IntegrityHashCount, loader.PersistentIndexWriteCount));
        // Of the 300 config files 256 stay in memory; the others are loaded and stored all the
        // same.
        Assert.Equal(256, loader.RetainedSnapshotCount);
    }

    [Fact]
    public void The_prune_keeps_registered_and_extra_digests_after_a_kill_inside_a_batch()
    {
        using var test = new TestEngine();
        var killed = NewLoader();
        // This batch is not ended, which leaves the files on disk as a process killed in the
        // middle would.
        test.Await(killed.BeginBatchCacheCommitsAsync());
        test.Await(Task.WhenAll(new[] { Code, Config, new("stale") }.Select(file => killed.LoadBytesAsync(Publish(killed, file)))));
        var loader = NewLoader();

        // With nothing registered and just a malformed digest to go by, the prune deletes nothing.
        test.Await(loader.PruneUnusedPersistentCacheAsync(["not a digest"]));
        Assert.Equal(3, Directory.GetFiles(CacheFolder).Length);

        // Registering is enough to protect Code, with no load needed. Config is kept by the digest
        // passed in, and the stale file is the one that goes.
        Publish(loader, Code);
        test.Await(loader.PruneUnusedPersistentCacheAsync([Config.Sha256]));
        Assert.Equivalent(new[] { Code.Sha256, Config.Sha256 }, Directory.GetFiles(CacheFolder).Select(Path.GetFileName), strict: true);
    }

    private static StartupDownloadByteLoader NewLoader() => new(new HttpClientByteLoader());

    /// <summary>
    /// Drains the queue lazily, while the assertion enumerates it. StartupLaunchStages.Begin has to
    /// come first, or Current is null.
    /// </summary>
    private static IEnumerable<LaunchStage> TakeStages()
    {
        while (StartupLaunchStages.Current!.TryTake(out var observation))
            yield return observation.Stage;
    }

    private static void AssertFails(string code, Action action) =>
        Assert.Equal(code, Assert.Throws<InvalidOperationException>(action).Message);

    /// <summary>
    /// The URL depends on the file's id, so publishing the same file for a second loader gives the
    /// same URL.
    /// </summary>
    private string Publish(StartupDownloadByteLoader loader, SampleFile file)
    {
        var url = server.Put(file.Id, file.Bytes);
        loader.RegisterFile(url, file.Entry);
        return url;
    }
}
