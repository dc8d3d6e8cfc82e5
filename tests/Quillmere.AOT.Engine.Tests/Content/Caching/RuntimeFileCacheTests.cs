/*
 * Checks ManifestManagedRuntimeFileCache through the files it leaves under the data folder, the
 * index it writes and its write counters. Stored files are named by the lowercase sha256 of their
 * content and listed in a JSON index. A missed load stores nothing; CommitVerifiedAsync proves the
 * bytes and then stores them. Several cases open a second instance on the same folder, so that
 * only what is on disk can answer.
 */
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

public sealed class RuntimeFileCacheTests
{
    private const string Family = "HotUpdate runtime file cache failed: ";

    private static readonly SampleFile A = new("a");
    private static readonly SampleFile B = new("b");

    /// <summary>
    /// Worked out on each read, so it follows the engine that is current; a test must create its
    /// TestEngine before using it.
    /// </summary>
    private static string Root => Path.Combine(Engine.Current.App.DataFolder, "QuillmereRuntimeFileCache");

    private static string IndexPath => Path.Combine(Root, "runtime-file-cache-index.json");

    [Fact]
    public void A_committed_download_is_a_hit_for_the_next_instance_even_without_the_index()
    {
        using var test = new TestEngine();
        using var server = new TestServer();
        var url = server.Put("a", A.Bytes);
        var cache = new ManifestManagedRuntimeFileCache();

        var miss = test.Await(cache.LoadBytesAsync(A.Entry, url, new HttpClientByteLoader()));
        Assert.False(miss.CacheHit);
        Assert.False(Directory.Exists(Root));

        test.Await(cache.CommitVerifiedAsync(A.Entry, miss.Bytes));
        // Without the index, the next instance has to find the file by the name its hash gives it,
        // and the server must not be asked again.
        File.Delete(IndexPath);
        var hit = test.Await(new ManifestManagedRuntimeFileCache().LoadBytesAsync(A.Entry, url, new HttpClientByteLoader()));

        Assert.True(hit.CacheHit);
        Assert.Equal(A.Bytes, hit.Bytes);
        Assert.Equal(1, server.Count(url));
    }

    [Fact]
    public void The_index_keeps_its_format_and_one_entry_per_key()
    {
        using var test = new TestEngine();
        // With no id, the logical path becomes the key. The uppercase hash stays as given in the
        // index, while the file name uses lowercase.
        var entry = A.Entry;
        (entry.id, entry.logicalPath, entry.sha256) = (null, "code/界 <a>.dll", A.Sha256.ToUpperInvariant());
        test.Await(new ManifestManagedRuntimeFileCache().CommitVerifiedAsync(entry, A.Bytes));

        var again = new ManifestManagedRuntimeFileCache();
        var now = test.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // A zero step keeps the test clock still while the commit runs, so verifiedAtUnixMs must
        // equal the time read just before.
        test.Await(again.CommitVerifiedAsync(entry, A.Bytes), perFrame: TimeSpan.Zero);

        var expected = $$"""
            {"entries":[{"fileKey":"code/界 <a>.dll","fileId":"","logicalPath":"code/界 <a>.dll","type":"assembly","sha256":"{{entry.sha256}}",
            "sizeBytes":16,"localFileName":"{{A.Sha256}}","verifiedAtUnixMs":{{now}}}]}
            """;
        Assert.Equal(expected.ReplaceLineEndings(""), File.ReadAllText(IndexPath));
        Assert.Equal([A.Sha256], StoredNames());
        // The second instance finds the same bytes in place and writes no file, yet it still
        // writes the index with the new time.
        Assert.Equal((0, 1), (again.PersistentWriteCount, again.PersistentIndexWriteCount));
    }

    [Fact]
    public void Only_proven_bytes_of_cacheable_files_are_stored()
    {
        using var test = new TestEngine();
        var cache = new ManifestManagedRuntimeFileCache();

        // Size is judged before the hash: 15 bytes instead of 16 give the size message, while the
        // damaged bytes, right in length, give the hash message.
        Assert.Equal(Family + "verified bytes have invalid size: a", Refusal(_ => { }, A.Bytes[1..]));
        Assert.Equal(Family + "verified bytes have invalid sha256: a", Refusal(_ => { }, A.Damaged));
        Assert.All<Action<HotUpdateManifestFile>>(
            [file => file.type = "Bundle", file => file.required = false, file => file.sizeBytes = 0, file => file.sha256 = "../escape"],
            spoil => Assert.Equal(Family + "runtime file is not cacheable: a", Refusal(spoil, A.Bytes)));
        Assert.False(Directory.Exists(Root));

        string Refusal(Action<HotUpdateManifestFile> spoil, byte[] bytes)
        {
            // Spoiling changes the entry in place, so this needs A.Entry to hand out a new object
            // on each read; A is static and shared by the tests.
            var entry = A.Entry;
            spoil(entry);
            return Assert.Throws<InvalidOperationException>(() => test.Await(cache.CommitVerifiedAsync(entry, bytes))).Message;
        }
    }

    [Fact]
    public void A_damaged_file_passes_the_fast_path_fails_both_proofs_and_goes_when_invalidated()
    {
        using var test = new TestEngine();
        var cache = Holding(test, A, B);
        // The blank URL leaves no download to fall back on, so bytes returned here can only come
        // from the cache.
        Task<ManifestManagedRuntimeFileCache.RuntimeFileBytes> Load() => cache.LoadBytesAsync(A.Entry, " ", new HttpClientByteLoader());
        File.WriteAllBytes(Path.Combine(Root, "files", A.Sha256), A.Damaged);

        // LoadBytesAsync returns the stored file without comparing its hash; the two verified
        // calls do compare it and so notice the damage.
        Assert.Equal(A.Damaged, test.Await(Load()).Bytes);
        Assert.False(test.Await(cache.IsVerifiedCachedAsync(A.Entry)));
        Assert.Null(test.Await(cache.TryLoadVerifiedCachedBytesAsync(A.Entry)));
        Assert.True(test.Await(cache.IsVerifiedCachedAsync(B.Entry)));

        test.Await(cache.CommitVerifiedAsync(A.Entry, A.Bytes));
        Assert.True(test.Await(cache.IsVerifiedCachedAsync(A.Entry)));
        // Two writes come from Holding and one from the repair.
        Assert.Equal(3, cache.PersistentWriteCount);

        test.Await(cache.InvalidateAsync(A.Entry));

        Assert.Equal([B.Sha256], StoredNames());
        Assert.DoesNotContain(A.Sha256, File.ReadAllText(IndexPath));
        var failure = Assert.Throws<InvalidOperationException>(() => test.Await(Load()));
        Assert.Equal(Family + "required runtime file has no URL: a", failure.Message);
    }

    [Fact]
    public void Nested_batches_write_the_index_once_at_the_outermost_end()
    {
        using var test = new TestEngine();
        var cache = new ManifestManagedRuntimeFileCache();
        // An end without a begin must not take the depth below zero. At -1, the two begins would
        // give 1, and the first end below would reach 0 and write the index too early.
        test.Await(cache.EndBatchIndexUpdatesAsync());
        test.Await(Task.WhenAll(cache.BeginBatchIndexUpdatesAsync(), cache.BeginBatchIndexUpdatesAsync()));
        test.Await(Task.WhenAll(cache.CommitVerifiedAsync(A.Entry, A.Bytes), cache.CommitVerifiedAsync(B.Entry, B.Bytes)));

        test.Await(cache.EndBatchIndexUpdatesAsync());
        Assert.False(File.Exists(IndexPath));

        test.Await(cache.EndBatchIndexUpdatesAsync());
        Assert.Equal(1, cache.PersistentIndexWriteCount);
        Assert.Equal(2, RuntimeFileIndex.Parse(File.ReadAllText(IndexPath)).Entries.Count);
    }

    [Fact]
    public void A_damaged_index_is_reported_once_and_does_not_cost_the_retained_files()
    {
        using var test = new TestEngine();
        Holding(test, A, B);
        File.WriteAllText(IndexPath, """{"entries":[{"fileKey""");
        var cache = new ManifestManagedRuntimeFileCache();

        // The index is unreadable, so A is kept by its file name alone, matched to the uppercase
        // hash without regard to case, and B goes.
        test.Await(cache.PruneUnreferencedFilesAsync([A.Sha256.ToUpperInvariant()]));

        Assert.True(test.Await(cache.IsVerifiedCachedAsync(A.Entry)));
        Assert.Equal([A.Sha256], StoredNames());
        Assert.StartsWith("[Quillmere] Ignoring invalid runtime file cache index: ", Assert.Single(test.Messages));
    }

    [Fact]
    public void The_prune_drops_unretained_entries_and_strays_but_no_temporary_file()
    {
        using var test = new TestEngine();
        var cache = Holding(test, A, B);
        File.WriteAllText(Path.Combine(Root, "files", "stray"), "");
        File.WriteAllText(Path.Combine(Root, "files", ".writing.TMP"), "");

        // An empty list prunes nothing: A, B, the stray and the temporary file are all still
        // there.
        test.Await(cache.PruneUnreferencedFilesAsync([]));
        Assert.Equal(4, StoredNames().Length);

        test.Await(cache.PruneUnreferencedFilesAsync([A.Sha256]));
        Assert.Equal([".writing.TMP", A.Sha256], StoredNames());
        Assert.Equal("a", Assert.Single(RuntimeFileIndex.Parse(File.ReadAllText(IndexPath)).Entries).FileKey);
    }

    [Fact]
    public void A_name_in_the_index_cannot_reach_outside_the_folder()
    {
        using var test = new TestEngine();
        Holding(test, A);
        var outside = Path.Combine(Root, "outside");
        File.WriteAllBytes(outside, A.Bytes);
        // From the files folder, "../outside" leads to a real copy of A with the right hash, so a
        // refusal can only be due to the name. Pruning with only B retained and invalidating A
        // both concern this entry, and neither may delete its target.
        File.WriteAllText(IndexPath, File.ReadAllText(IndexPath).Replace($"Name\":\"{A.Sha256}", "Name\":\"../outside"));
        var cache = new ManifestManagedRuntimeFileCache();

        Assert.False(test.Await(cache.IsVerifiedCachedAsync(A.Entry)));
        test.Await(cache.PruneUnreferencedFilesAsync([B.Sha256]));
        test.Await(cache.InvalidateAsync(A.Entry));

        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void Memory_mode_serves_the_committed_array_until_the_entry_changes()
    {
        using var test = new TestEngine();
        var cache = new ManifestManagedRuntimeFileCache(cacheMode: ManifestManagedFileCacheMode.CurrentBootMemory);
        test.Await(cache.CommitVerifiedAsync(A.Entry, A.Bytes));

        // The load returns the very array that was committed, so a caller who changed it would
        // change the cached bytes; the verified read returns a copy.
        Assert.Same(A.Bytes, test.Await(cache.LoadBytesAsync(A.Entry, "", new HttpClientByteLoader())).Bytes);
        var copy = test.Await(cache.TryLoadVerifiedCachedBytesAsync(A.Entry));
        Assert.Equal(A.Bytes, copy);
        Assert.NotSame(A.Bytes, copy);

        // Same id but another hash: the question itself drops the old entry, which is why A is
        // gone on the next line.
        Assert.False(test.Await(cache.IsVerifiedCachedAsync((B with { Id = A.Id }).Entry)));
        Assert.False(test.Await(cache.IsVerifiedCachedAsync(A.Entry)));
        Assert.False(Directory.Exists(Root));
    }

    private static ManifestManagedRuntimeFileCache Holding(TestEngine test, params SampleFile[] files)
    {
        var cache = new ManifestManagedRuntimeFileCache();
        test.Await(Task.WhenAll(files.Select(file => cache.CommitVerifiedAsync(file.Entry, file.Bytes))));
        return cache;
    }

    private static string[] StoredNames() =>
        [.. new DirectoryInfo(Path.Combine(Root, "files")).GetFiles().Select(file => file.Name).Order(StringComparer.Ordinal)];
}
