using System.Reflection;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using Quillmere.Framework.Code;

namespace Quillmere.AOT.Content;

// Metadata, then assemblies: each file is proven immediately before it enters the runtime, wherever it came from.
public sealed partial class ManifestHotUpdateRuntimeLoader
{
    private const int CachePasses = 2;

    private static readonly Stage MetadataStage =
        new("hotupdate.metadata", "metadata", "Loading metadata ({0})", "Loading metadata into runtime ({0})", "Metadata ready");

    private static readonly Stage AssemblyStage =
        new("hotupdate.assembly", "game code", "Loading game code", "Loading game assembly ({0})", "Game code ready");

    /// <returns>The entry assembly, if it was among the files.</returns>
    private async Task<Assembly?> LoadCodeAsync(IHotUpdateContext context, HotUpdateManifest manifest)
    {
        Assembly? entryAssembly = null;
        await runtimeFileCache.BeginBatchIndexUpdatesAsync();
        try
        {
            await RunStageAsync(context, manifest, MetadataStage, RuntimeLoadOrder.MetadataFiles(manifest), LoadSupplementaryMetadata);
            await RunStageAsync(context, manifest, AssemblyStage, RuntimeLoadOrder.AssemblyFiles(manifest), LoadAssembly);
        }
        finally
        {
            await runtimeFileCache.EndBatchIndexUpdatesAsync();
        }

        ProcessState.RecordLoadedEntryAssembly(manifest, entryAssembly);
        return entryAssembly;

        void LoadAssembly(HotUpdateManifestFile file, byte[] bytes)
        {
            var assembly = Engine.Current.Code.LoadAssembly(bytes);
            if ($"{assembly.GetName().Name}.dll".Equals(manifest.entryAssembly, StringComparison.OrdinalIgnoreCase))
                entryAssembly = assembly;
        }
    }

    private async Task RunStageAsync(
        IHotUpdateContext context,
        HotUpdateManifest manifest,
        Stage stage,
        IReadOnlyList<HotUpdateManifestFile> files,
        Action<HotUpdateManifestFile, byte[]> loadIntoRuntime)
    {
        foreach (var (index, file) in files.Index())
        {
            var progress = new FileProgress(context, stage, index, files.Count);
            cancellationToken.ThrowIfCancellationRequested();
            progress.Starting();
            var bytes = await LoadAndVerifyFileAsync(manifest, file, progress);
            cancellationToken.ThrowIfCancellationRequested();

            if (!useLoadedEditorAssembly)
            {
                // The load blocks the main thread, so the screen first gets to say what is happening.
                progress.EnteringRuntime();
                await Engine.Current.WhenFrameEnds();
                cancellationToken.ThrowIfCancellationRequested();
                NotifyRuntimeSideEffectStarted(manifest);
                loadIntoRuntime(file, bytes);
            }

            progress.Ready();
        }
    }

    // A bad cached copy is dropped and fetched again; a bad download is final.
    private async Task<byte[]> LoadAndVerifyFileAsync(HotUpdateManifest manifest, HotUpdateManifestFile file, FileProgress progress)
    {
        var url = RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file);
        for (var pass = 0; pass < CachePasses; pass++)
        {
            var (bytes, cacheHit) = await runtimeFileCache.LoadBytesAsync(file, url, byteLoader);
            progress.Fetched(cacheHit);
            var mismatch = await Task.Run(() => FindMismatch(bytes, file), cancellationToken);
            cancellationToken.ThrowIfCancellationRequested();

            if (mismatch is null)
            {
                progress.Verified();
                if (!cacheHit) await runtimeFileCache.CommitVerifiedAsync(file, bytes);
                return bytes;
            }

            if (!cacheHit) throw new InvalidOperationException(mismatch);
            await runtimeFileCache.InvalidateAsync(file);
        }

        throw RuntimeFileRules.CacheFailure($"cached file remained invalid after retry: {file.ResolveEntryId()}");
    }

    private static string? FindMismatch(byte[]? bytes, HotUpdateManifestFile file)
    {
        if (bytes is null || bytes.Length != file.sizeBytes)
            return RuntimeFileRules.SizeMismatch(file, $"{bytes?.Length ?? 0}");

        var actual = HashUtility.ComputeSha256(bytes);
        return HashUtility.DigestsMatch(actual, file.sha256)
            ? null
            : $"SHA256 mismatch for {file.ResolveEntryId()}. expected={file.sha256}, actual={actual}";
    }

    private void NotifyRuntimeSideEffectStarted(HotUpdateManifest manifest)
    {
        ProcessState.ThrowIfRestartRequested();
        if (runtimeSideEffectStarted) return;

        ProcessState.BeginRuntimeLoad(manifest);
        runtimeSideEffectStarted = true;
        onRuntimeSideEffectStarted?.Invoke();
    }

    private static void LoadSupplementaryMetadata(HotUpdateManifestFile file, byte[] bytes)
    {
        var result = Engine.Current.Code.LoadSupplementaryMetadata(bytes);
        if (result is not (MetadataResult.Loaded or MetadataResult.AlreadyLoaded))
            throw new InvalidOperationException($"Failed to load supplementary metadata {file.ResolveEntryId()}: {result}");
    }

    /// <summary>The wording of a stage's reports. "{0}" stands for the file's position, such as "1/3".</summary>
    private sealed record Stage(string Code, string Subject, string Starting, string EnteringRuntime, string Ready);

    private sealed class FileProgress(IHotUpdateContext context, Stage stage, int index, int count)
    {
        private readonly string position = $"{index + 1}/{count}";

        public void Starting() => Report("", string.Format(stage.Starting, position));

        public void Fetched(bool cacheHit) =>
            Report(".bytes", $"Loading {stage.Subject} bytes ({(cacheHit ? "cached" : "downloading")} {position})");

        public void Verified() => Report(".hash", $"Verified {stage.Subject} {position}");

        public void EnteringRuntime() => Report(".load", string.Format(stage.EnteringRuntime, position));

        public void Ready() => ReportStartupProgress(context, $"{stage.Code}.ready", stage.Ready, (index + 1f) / count);

        private void Report(string step, string message) =>
            ReportStartupProgress(context, stage.Code + step, message, (float)index / count);
    }
}
