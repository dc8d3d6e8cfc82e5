using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quillmere.Framework.Assets;

/// <summary>
/// Finds out where bundles are and gets them onto the device. The application's hooks (transform, digests, provider) are asked
/// on the main thread, a slice per frame; files and the network are left to workers.
/// </summary>
internal sealed class BundleSupply(AssetSystem system, BundleInstaller installer, LocalFiles files)
{
    private static readonly TimeSpan TimePerFrame = TimeSpan.FromMilliseconds(4);

    /// <summary>The remote bundles of which the cache has no intact copy.</summary>
    public async Task<IReadOnlyList<BundleDigest>> FindMissingAsync(IReadOnlyList<AssetLocation> bundles, CancellationToken ct)
    {
        var remote = new HashSet<BundleDigest>();
        await ForEachInSlicesAsync(bundles, bundle =>
        {
            if (Resolve(bundle) is var (id, digest) && AssetPaths.IsRemote(id))
                remote.Add(digest);
        }, ct);

        // One core stays free for the frames.
        var workers = new ParallelOptions { CancellationToken = ct, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        var missing = new ConcurrentQueue<BundleDigest>();
        await Task.Run(() => Parallel.ForEach(remote, workers, digest =>
        {
            if (!system.Cache.Holds(digest))
                missing.Enqueue(digest);
        }), ct);
        return [.. missing];
    }

    /// <summary>The place of each bundle's proven bytes. The first failure stops the rest, and is thrown once they have stopped.</summary>
    public async Task<string[]> ProvideAsync(IReadOnlyList<AssetLocation> bundles, AssetHandle handle)
    {
        var provider = system.Providers.FirstOrDefault(candidate => candidate.Id == BundleProvider.DefaultId)
            ?? throw new InvalidOperationException("No bundle provider is installed.");
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(handle.Abandoned);
        var provisions = new List<Task<string>>(bundles.Count);
        await ForEachInSlicesAsync(bundles, bundle => provisions.Add(ProvideOneAsync(bundle)), CancellationToken.None);
        return await Task.WhenAll(provisions);

        async Task<string> ProvideOneAsync(AssetLocation bundle)
        {
            try
            {
                stop.Token.ThrowIfCancellationRequested();
                return await provider.ProvideAsync(new BundleRequest(this, bundle, handle.Meter, stop.Token)).ConfigureAwait(false);
            }
            catch (Exception) when (!stop.IsCancellationRequested)
            {
                stop.Cancel();
                throw;
            }
        }
    }

    /// <summary>What the default provider does.</summary>
    public Task<string> FetchAsync(BundleRequest request)
    {
        var (id, digest) = Resolve(request.Location);
        if (id == request.ProvenPlace)
            return Task.FromResult(id);

        var ct = request.Cancellation;
        return AssetPaths.IsRemote(id)
            ? Task.Run(() => installer.InstallAsync(id, digest, request.Meter, ct), ct)
            : Task.Run(() => ProveLocal(id, digest), ct);
    }

    private (string Id, BundleDigest Digest) Resolve(AssetLocation bundle)
    {
        var id = system.TransformId(bundle);
        return (system.ExpandPlaceholder(id), system.ExpectedBundle?.Invoke(id) ?? bundle.Bundle!);
    }

    private string ProveLocal(string id, BundleDigest digest)
    {
        using var file = files.Open(id);
        return digest.Matches(file) ? id : throw new InvalidDataException($"The file is not the expected bundle: {id}");
    }

    private static async Task ForEachInSlicesAsync(IEnumerable<AssetLocation> bundles, Action<AssetLocation> action, CancellationToken ct)
    {
        var slice = Stopwatch.StartNew();
        foreach (var bundle in bundles)
        {
            if (slice.Elapsed > TimePerFrame)
            {
                await Task.Yield();
                ct.ThrowIfCancellationRequested();
                slice.Restart();
            }

            action(bundle);
        }
    }
}
