using System.Collections.Concurrent;

namespace Quillmere.Framework.Assets;

/// <summary>
/// Downloaded bundles, one file each, named by SHA-256. There is no index: a file's time is its last use, and a file counts
/// only after this process has hashed it, so whatever a crash or a bad disk leaves behind is found out and replaced.
/// </summary>
public sealed class BundleCache
{
    private const string TemporarySuffix = ".tmp";

    private readonly TimeProvider clock;
    private readonly Lazy<DirectoryInfo> folder;
    private readonly ConcurrentDictionary<BundleDigest, DateTime> provenWriteTimes = new();

    internal BundleCache(string path, TimeProvider clock)
    {
        Folder = path;
        this.clock = clock;
        folder = new(Sweep);
    }

    public string Folder { get; }

    /// <summary>How long an unused bundle is kept. Applied once, when the process first uses the cache.</summary>
    public TimeSpan Expiry { get; set; } = TimeSpan.FromDays(90);

    internal string PathOf(BundleDigest digest) => Path.Combine(folder.Value.FullName, digest.Sha256);

    /// <summary>Whether an intact copy is there. May read the whole file.</summary>
    internal bool Holds(BundleDigest digest)
    {
        var file = new FileInfo(PathOf(digest));
        if (!file.Exists || file.Length != digest.Size)
            return false;
        if (provenWriteTimes.TryGetValue(digest, out var provenWriteTime) && provenWriteTime == file.LastWriteTimeUtc)
            return true;

        try
        {
            using (var stream = file.OpenRead())
            {
                if (!digest.Matches(stream))
                    return false;
            }

            MarkProven(digest);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Where to download to, ahead of <see cref="Admit"/>.</summary>
    internal string NewTemporaryPath()
    {
        folder.Value.Create();
        return Path.Combine(folder.Value.FullName, $".{Guid.NewGuid():N}{TemporarySuffix}");
    }

    /// <summary>Takes in a file that the caller has proven.</summary>
    internal void Admit(string temporaryPath, BundleDigest digest)
    {
        File.Move(temporaryPath, PathOf(digest), overwrite: true);
        MarkProven(digest);
    }

    private void MarkProven(BundleDigest digest)
    {
        var path = PathOf(digest);
        File.SetLastWriteTimeUtc(path, clock.GetUtcNow().UtcDateTime);
        provenWriteTimes[digest] = File.GetLastWriteTimeUtc(path);
    }

    // Runs before this process starts its first download, so every temporary file is the remnant of an earlier one.
    private DirectoryInfo Sweep()
    {
        var directory = new DirectoryInfo(Folder);
        var now = clock.GetUtcNow().UtcDateTime;
        try
        {
            foreach (var file in directory.Exists ? directory.GetFiles() : [])
            {
                if (file.Extension == TemporarySuffix || now - file.LastWriteTimeUtc > Expiry)
                    file.Delete();
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The bundle cache could not be tidied: {error.Message}");
        }

        return directory;
    }
}
