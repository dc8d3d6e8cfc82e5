namespace Quillmere.Framework.Assets;

/// <summary>The byte counts of one operation: written by its downloads, read by the main thread.</summary>
internal sealed class DownloadMeter
{
    private readonly HashSet<BundleDigest> expected = [];
    private long downloaded;
    private long total;

    public DownloadProgress Read() => new(Interlocked.Read(ref downloaded), Interlocked.Read(ref total));

    /// <summary>Counts each bundle towards the total once, however often it is announced.</summary>
    public void Expect(IEnumerable<BundleDigest> bundles)
    {
        lock (expected)
            Interlocked.Add(ref total, bundles.Where(expected.Add).Sum(bundle => bundle.Size));
    }

    public void Advance(long bytes) => Interlocked.Add(ref downloaded, bytes);

    /// <summary>Counts an expected bundle that turned out to need no download of this operation's own.</summary>
    public void Settle(BundleDigest bundle, bool downloadedHere)
    {
        lock (expected)
        {
            if (expected.Remove(bundle) && !downloadedHere)
                Advance(bundle.Size);
        }
    }
}
