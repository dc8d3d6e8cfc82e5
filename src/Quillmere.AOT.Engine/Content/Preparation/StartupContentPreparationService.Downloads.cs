using System.Diagnostics;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Content;

// The workers share a plain queue, the set of cached files and the progress tallies without a lock. That is sound because they
// interleave only at their awaits, and every await resumes on the main thread; the worker loop asserts it.
internal sealed partial class StartupContentPreparationService
{
    private readonly Engine engine = Engine.Current;

    // Written on the main thread, read by the byte loader's workers: progress is posted over only while a download phase runs.
    private volatile bool downloadPhaseRunning;

    private async Task<List<PreparedFile>> FindMissingFilesAsync(List<PreparedFile> files, CancellationToken cancellationToken)
    {
        progress.BeginCheck(files.Count);
        if (files.Count == 0)
            return [];

        HashSet<PreparedFile> cached = [];
        await ForEachFileAsync(files, CheckAsync, cancellationToken);
        progress.EndCheck();
        return files.FindAll(file => !cached.Contains(file));

        async Task CheckAsync(PreparedFile file, CancellationToken workerToken)
        {
            if (await byteLoader.IsCachedAsync(file.Url, workerToken))
                cached.Add(file);

            progress.CountCheckedFile();
        }
    }

    private async Task<AssetDeliveryRequiredDownloadResult> DownloadAsync(
        HotUpdateManifest manifest,
        StartupDownloadSummary summary,
        List<PreparedFile> missing,
        AssetDeliveryDownloadPlan resourcePlan,
        CancellationToken cancellationToken)
    {
        downloadPhaseRunning = true;
        progress.BeginDownload(summary.TotalBytes, missing, resourcePlan.EstimatedBytes);

        var files = missing.Count > 0 ? ForEachFileAsync(missing, DownloadFileAsync, cancellationToken) : Task.CompletedTask;
        var resourceResult = DownloadResourcesAsync(manifest, resourcePlan, cancellationToken);
        await WhenAllThenFirstUnsuccessfulAsync(files, resourceResult);
        return await resourceResult;
    }

    private async Task DownloadFileAsync(PreparedFile file, CancellationToken workerToken)
    {
        await byteLoader.LoadVerifiedAsync(file.Url, workerToken);
        progress.CompleteFile(file);
    }

    private async Task<AssetDeliveryRequiredDownloadResult> DownloadResourcesAsync(
        HotUpdateManifest manifest, AssetDeliveryDownloadPlan plan, CancellationToken cancellationToken)
    {
        var result = await resources.DownloadAsync(manifest, plan, cancellationToken);
        progress.TryAdvanceResources(plan.EstimatedBytes);
        return result;
    }

    // The byte loader reports from its workers, for every download in the process.
    private void ReportFileProgress(string url, long downloadedBytes, long totalBytes)
    {
        if (downloadPhaseRunning)
            engine.MainThread.Post(_ => progress.AdvanceFile(url, downloadedBytes), null);
    }

    private void EndDownloadPhase()
    {
        downloadPhaseRunning = false;
        progress.EndDownload();
    }

    /// <summary>
    /// Workers, interleaved on the main thread, each take the next file as soon as they are free; the first failure stops them all.
    /// The cache's index is written once, at the end.
    /// </summary>
    private async Task ForEachFileAsync(
        List<PreparedFile> files, Func<PreparedFile, CancellationToken, Task> process, CancellationToken cancellationToken)
    {
        var waiting = new Queue<PreparedFile>(files);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);

        await byteLoader.BeginBatchCacheCommitsAsync();
        try
        {
            await WhenAllWorkersEndAsync([.. Enumerable.Range(0, Math.Min(maxConcurrentDownloads, files.Count)).Select(_ => WorkAsync())]);
        }
        finally
        {
            await byteLoader.EndBatchCacheCommitsAsync();
        }

        async Task WorkAsync()
        {
            try
            {
                stop.Token.ThrowIfCancellationRequested();
                while (waiting.TryDequeue(out var file))
                {
                    await process(file, stop.Token);
                    Debug.Assert(engine.IsMainThread, "preparation workers share unguarded state and must resume on the main thread");
                    stop.Token.ThrowIfCancellationRequested();
                }
            }
            catch
            {
                stop.Cancel();
                throw;
            }
        }
    }

    /// <summary>
    /// Waits for every task, then ends as the first one given that did not succeed, a cancellation included, rather than as
    /// whichever failed soonest.
    /// </summary>
    private static async Task WhenAllThenFirstUnsuccessfulAsync(params Task[] tasks)
    {
        try
        {
            await Task.WhenAll(tasks);
        }
        catch when (Array.Find(tasks, task => !task.IsCompletedSuccessfully) is { } firstUnsuccessful)
        {
            await firstUnsuccessful;
        }
    }

    /// <summary>
    /// Waits for every worker, then fails as the first one in start order that failed. Unlike the rule above, a cancellation does
    /// not count: it is what the failed worker caused in the others, and ends the pool cancelled only when no worker failed.
    /// </summary>
    private static async Task WhenAllWorkersEndAsync(Task[] workers)
    {
        try
        {
            await Task.WhenAll(workers);
        }
        catch when (Array.Find(workers, worker => worker.IsFaulted) is { } firstFailed)
        {
            await firstFailed;
        }
    }
}
