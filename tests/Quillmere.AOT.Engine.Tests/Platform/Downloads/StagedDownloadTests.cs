/*
 * Tests how a download is checked in memory, staged as a temporary file and then committed to the
 * local cache. Each test makes its own TestEngine, fetches the body that the constructor put on a
 * test server, and waits for results through the engine's Await. Stage produces the handle that
 * Commit passes to the cache service, so a commit test has to stage first. Failures are compared
 * as error codes in the returned results, not as exceptions.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Platform;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class StagedDownloadTests : IDisposable
{
    private static readonly byte[] Body = "some content"u8.ToArray();
    private static readonly string Digest = HashUtility.ComputeSha256(Body);
    /// <summary>
    /// The third-party detail here is the case: "ABC" stands against the request's "abc" and
    /// commits still succeed, whereas a handle whose file id is "FILE" instead of "file" is
    /// refused.
    /// </summary>
    private static readonly CacheCommitOptions Options = new("set", "ABC", "file", "music", default, default, false, default, "", 0);

    private readonly TestServer server = new();
    private readonly DownloadRequest request;

    /// <summary>
    /// The expected digest is sent in upper case while results are compared with Digest as
    /// computed, so the check has to ignore case and report its own form. The memory limit, 8
    /// &lt;&lt; 20, is the largest that staging accepts.
    /// </summary>
    public StagedDownloadTests() =>
        request = new("file", "set", "abc", server.Put("file", Body), "music", Body.Length, Digest.ToUpperInvariant(), false, 8 << 20);

    private static ByteLoaderDownloadService Downloads => new(new HttpClientByteLoader());

    /// <summary>
    /// Evaluated at each use, because the data folder belongs to the engine of the running test;
    /// use it only once a TestEngine has been made.
    /// </summary>
    private static string CacheRoot => Path.Combine(Engine.Current.App.DataFolder, "QuillmereCache");

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_download_is_checked_and_every_failure_is_a_result()
    {
        // Each row changes the good request just enough to reach one outcome. A limit of 0 means
        // no limit here, and a null size or blank digest skips that check. The fourth row has both
        // size and digest wrong and expects sizeMismatch, which shows that size is compared first.
        using var test = new TestEngine();
        (DownloadRequest Request, string Code, bool Retryable, long BytesRead)[] cases =
        [
            (request, "", false, Body.Length),
            (request with { MaxBytesInMemory = 0, ExpectedBytes = null, ExpectedSha256 = " " }, "", false, Body.Length),
            // Announced as longer than the memory allowed, it is not read at all.
            (request with { MaxBytesInMemory = 1, ExpectedBytes = 1 }, "contentTooLarge", false, 0),
            (request with { ExpectedBytes = 1, ExpectedSha256 = "0" }, "sizeMismatch", false, Body.Length),
            (request with { ExpectedSha256 = "0" }, "hashMismatch", false, Body.Length),
            (request with { Url = " " }, "invalidUrl", false, 0),
            (request with { Url = test.Folder["missing"] }, "notFound", true, 0),
            (request with { Url = server.Url("missing") }, "downloadFailed", true, 0),
        ];

        Assert.All(cases, expected =>
        {
            var result = test.Await(Downloads.DownloadBytesAsync(expected.Request, default));
            Assert.Equal((expected.Code, expected.Retryable, expected.BytesRead), (result.ErrorCode, result.Retryable, result.BytesRead));
            Assert.Equal(expected.Code == "" ? DownloadBytesStatus.Success : DownloadBytesStatus.Failed, result.Status);
            // The digest is reported whenever bytes were read, even for a mismatch, so that a
            // caller can see what arrived; it is empty when nothing was read.
            Assert.Equal(expected.BytesRead > 0 ? Digest : "", result.VerifiedSha256);
        });
    }

    [Fact]
    public void Nothing_is_staged_that_is_not_declared_small_or_is_wrong_or_was_cancelled()
    {
        using var test = new TestEngine();
        DownloadStagingResult Stage(DownloadRequest asked) => test.Await(Downloads.DownloadToStagingAsync(asked, default));

        // Staging is stricter than the in-memory download: a limit of 0, a limit one byte above 8
        // << 20, an undeclared size, and a 12-byte body against a limit of 11 are all refused.
        Assert.All(
            [
                request with { MaxBytesInMemory = 0 }, request with { MaxBytesInMemory = (8 << 20) + 1 },
                request with { ExpectedBytes = null }, request with { MaxBytesInMemory = Body.Length - 1 },
            ],
            large => Assert.Equal("unsupportedLargeStaging", Stage(large).ErrorCode));
        // Must come before the next call, which does reach the server; until here the refusals
        // were decided from the request alone.
        Assert.Empty(server.Requests);
        Assert.Equal(
            new DownloadStagingResult(DownloadStagingStatus.Failed, null, "hashMismatch", false, Body.Length, Digest),
            Stage(request with { ExpectedSha256 = "0" }));

        using var cancellation = new CancellationTokenSource();
        var staging = Downloads.DownloadToStagingAsync(request, cancellation.Token);
        // Cancelled after the call has returned its task but before the engine awaits it, so the
        // cancellation meets a download already begun.
        cancellation.Cancel();
        Assert.Equal(new DownloadStagingResult(DownloadStagingStatus.Cancelled, null, "cancelled", true, 0, ""), test.Await(staging));
        // Covers both the mismatch and the cancellation above: neither may leave a partial file
        // behind.
        Assert.Empty(Directory.GetFileSystemEntries(test.Engine.App.TemporaryFolder));
    }

    [Fact]
    public void A_staged_file_moves_into_the_cache_and_replaces_an_entry_only_when_allowed()
    {
        using var test = new TestEngine();
        const string key = @"../a\b";
        // Both kinds of slash become underscores while the dots stay, so the key cannot lead out
        // of the cache folder. The result still reports the key as it was given.
        var target = Path.Combine(CacheRoot, ".._a_b");
        var first = Stage(test);

        Assert.Equal(HashUtility.ComputeSha256(Encoding.UTF8.GetBytes(request.Url)), first.SourceUrlHash);
        Assert.Equal(new CacheCommitResult(CacheCommitStatus.Success, key, Digest, Body.Length, "", false), Commit(test, first, key));
        // A successful commit consumes the staged file, so another commit needs a fresh handle.
        Assert.False(File.Exists(first.Path));

        File.WriteAllText(target, "older");
        var second = Stage(test);
        // The refusal leaves the staged file in place, which is why the same handle can be
        // committed on the next line once overwriting is allowed.
        Assert.Equal("cacheEntryExists", Commit(test, second, key).ErrorCode);
        Assert.Equal(CacheCommitStatus.Success, Commit(test, second, key, Options with { AllowOverwrite = true }).Status);
        Assert.Equal(Body, File.ReadAllBytes(target));
        // The target is the sole file left, so replacing an entry leaves no temporary copy beside
        // it.
        Assert.Equal([target], Directory.GetFiles(CacheRoot));
    }

    [Fact]
    public void A_doubtful_handle_or_key_commits_nothing()
    {
        using var test = new TestEngine();
        var handle = Stage(test);
        // The copy has the right name and bytes, so its location is the one thing left to refuse
        // it for.
        var outside = test.Folder[Path.GetFileName(handle.Path)];
        File.Copy(handle.Path, outside);
        (DownloadStagingHandle Handle, string Key, string Code)[] cases =
        [
            (default, "key", "badStagingHandle"),
            (handle with { Path = outside }, "key", "badStagingPath"),
            (handle with { FileId = "FILE" }, "key", "badStagingHandle"),
            (handle with { StagingId = "another" }, "key", "badStagingHandle"),
            (handle with { VerifiedBytes = 1 }, "key", "sizeMismatch"),
            (handle with { VerifiedSha256 = "0" }, "key", "hashMismatch"),
            (handle, " ", "invalidCacheKey"),
            (handle, ".", "invalidCacheKey"),
            (handle, "..", "invalidCacheKey"),
        ];

        Assert.All(cases, refused => Assert.Equal(refused.Code, Commit(test, refused.Handle, refused.Key).ErrorCode));
        Assert.Empty(Directory.GetFiles(CacheRoot));

        // Expiry is tested last, because moving the clock would make every earlier row expire too.
        // Exactly one hour after creation already counts as expired.
        test.Clock.SetUtcNow(DateTimeOffset.FromUnixTimeMilliseconds(handle.CreatedAtUnixMs).AddHours(1));
        Assert.Equal("stagingExpired", Commit(test, handle, "key").ErrorCode);
        // No refusal deletes the staged file, neither the nine above nor the expiry.
        Assert.True(File.Exists(handle.Path));
    }

    [Fact]
    public void A_failed_write_may_be_retried_and_leaves_no_copy()
    {
        using var test = new TestEngine();
        // A folder in the entry's place makes the final write fail on any platform. GetFiles below
        // does not list folders, so anything it found would be a leftover copy.
        Directory.CreateDirectory(Path.Combine(CacheRoot, "key"));

        var result = Commit(test, Stage(test), "key");

        Assert.Equal(("cacheFull", true), (result.ErrorCode, result.Retryable));
        Assert.Empty(Directory.GetFiles(CacheRoot));
    }

    [Fact]
    public void A_staging_file_that_cannot_be_deleted_does_not_undo_the_commit()
    {
        using var test = new TestEngine();
        var handle = Stage(test);

        using (PreventDeletion(test, handle.Path))
            Assert.Equal(CacheCommitStatus.Success, Commit(test, handle, "key").Status);

        Assert.True(File.Exists(handle.Path));
        Assert.Equal(Body, File.ReadAllBytes(Path.Combine(CacheRoot, "key")));
    }

    /// <summary>
    /// On Windows an open handle without delete sharing blocks deletion but still allows reading.
    /// Elsewhere deletion depends on write permission for the containing folder, so that folder is
    /// made read-only while the test and data folders are opened for the commit to write into.
    /// </summary>
    private static IDisposable PreventDeletion(TestEngine test, string path) => OperatingSystem.IsWindows()
        ? File.OpenRead(path)
        : new ReadOnlyFolder(Path.GetDirectoryName(path)!, test.Folder.Path, test.Engine.App.DataFolder);

    /// <summary>
    /// Without options the commit must not overwrite, as Options leaves that setting off.
    /// </summary>
    private static CacheCommitResult Commit(
        TestEngine test, DownloadStagingHandle handle, string key, CacheCommitOptions? options = null) =>
        test.Await(new LocalFileCacheService().CommitStagedAsync(handle, key, options ?? Options, default));

    /// <summary>
    /// The handle is null unless staging succeeded, so a failed download throws here instead of
    /// reaching the commit under test.
    /// </summary>
    private DownloadStagingHandle Stage(TestEngine test) => test.Await(Downloads.DownloadToStagingAsync(request, default)).Handle!.Value;

    /// <summary>Permissions do not bind the superuser, so that user's thread reaches files as somebody else meanwhile.</summary>
    [UnsupportedOSPlatform("windows")]
    private sealed class ReadOnlyFolder : IDisposable
    {
        private const int Superuser = 0;
        private const int Nobody = 65534;
        /// <summary>
        /// Read, write and enter for owner, group and others. ReadOnly drops just the write bit, so
        /// files inside can still be read but not removed.
        /// </summary>
        private const UnixFileMode Open = (UnixFileMode)0b111_111_111;
        private const UnixFileMode ReadOnly = (UnixFileMode)0b101_101_101;

        private readonly bool isSuperuser = OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;
        private readonly string path;

        public ReadOnlyFolder(string path, params string[] openFolders)
        {
            this.path = path;
            File.SetUnixFileMode(path, ReadOnly);
            // Modes are changed before the user is switched, since afterwards the thread may no
            // longer change folders it does not own.
            foreach (var folder in openFolders)
                File.SetUnixFileMode(folder, Open);
            if (isSuperuser)
                SetFileSystemUser(Nobody);
        }

        public void Dispose()
        {
            // The user goes back first, because the other one could not change the folder's mode.
            // Write permission then returns, so its contents can be deleted.
            if (isSuperuser)
                SetFileSystemUser(Superuser);
            File.SetUnixFileMode(path, Open);
        }

        /// <summary>
        /// Linux applies this to the calling thread alone, so the object has to be created and
        /// disposed on the thread that does the file work.
        /// </summary>
        [DllImport("libc", EntryPoint = "setfsuid")]
        private static extern int SetFileSystemUser(int user);
    }
}
