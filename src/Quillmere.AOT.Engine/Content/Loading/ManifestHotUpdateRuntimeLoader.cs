using System.Reflection;
using Quillmere.AOT.Boot;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Resource;

namespace Quillmere.AOT.Content;

/// <summary>
/// Turns the location of a runtime manifest into a running gameplay module. One loader serves one attempt. Until it reports a runtime
/// side effect, a failure leaves the process fit for another attempt; after that only a new process will do.
/// </summary>
/// <param name="expectedRuntimeManifestSha256">The digest the manifest must have. Blank accepts any.</param>
/// <param name="onManifestLoaded">Receives the proven and bound manifest before its preflight, and may refuse it by throwing.</param>
/// <param name="onRuntimeSideEffectStarted">Called once, just before the first bytes enter the runtime.</param>
/// <param name="useLoadedEditorAssembly">Proves the files but loads none: the entry is found among the process's assemblies.</param>
/// <param name="expectedDataMode">The data mode the manifest must declare. Blank accepts any.</param>
/// <param name="allowReuseLoadedRuntime">After a session reset, enters again the code already loaded for the same content.</param>
/// <param name="runtimeResourcesBase">The resource root of a domain-free manifest.</param>
public sealed partial class ManifestHotUpdateRuntimeLoader(
    IByteLoader byteLoader,
    string manifestUriOrPath,
    string? expectedRuntimeManifestSha256 = null,
    Action<HotUpdateManifest>? onManifestLoaded = null,
    Action? onRuntimeSideEffectStarted = null,
    Action? onBeforeHotUpdateEntryInvoke = null,
    bool useLoadedEditorAssembly = false,
    string? expectedDataMode = null,
    CancellationToken cancellationToken = default,
    bool allowReuseLoadedRuntime = false,
    string? runtimeResourcesBase = null) : IHotUpdateRuntimeLoader
{
    private const string DownloadFailed = "startup_download_failed";

    private readonly IByteLoader byteLoader = byteLoader ?? throw new ArgumentNullException(nameof(byteLoader));
    private readonly string manifestUriOrPath = manifestUriOrPath ?? throw new ArgumentNullException(nameof(manifestUriOrPath));
    private readonly ManifestManagedRuntimeFileCache runtimeFileCache = new();
    private bool runtimeSideEffectStarted;
    private bool invocationStarted;

    public ManifestHotUpdateRuntimeLoader(
        StartupProcessState processState,
        IByteLoader byteLoader,
        string manifestUriOrPath,
        bool allowReuseLoadedRuntime = false,
        string? runtimeResourcesBase = null,
        bool useLoadedEditorAssembly = false,
        string? expectedRuntimeManifestSha256 = null,
        string? expectedDataMode = null)
        : this(
            byteLoader,
            manifestUriOrPath,
            expectedRuntimeManifestSha256,
            useLoadedEditorAssembly: useLoadedEditorAssembly,
            expectedDataMode: expectedDataMode,
            allowReuseLoadedRuntime: allowReuseLoadedRuntime,
            runtimeResourcesBase: runtimeResourcesBase) =>
        ProcessState = processState ?? throw new ArgumentNullException(nameof(processState));

    internal StartupProcessState ProcessState { get; init; } = StartupProcessState.Shared;

    /// <summary>Completes when the entry method has returned. What the entry began asynchronously may still be running.</summary>
    public async Task InvokeAsync(IHotUpdateContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        cancellationToken.ThrowIfCancellationRequested();
        if (!useLoadedEditorAssembly) GuardAgainstSecondLoad();

        var manifest = await LoadManifestAsync(context);
        var reusesCode = CanReuseLoadedCode(manifest, out var entryAssembly);
        if (!reusesCode || !AssetDeliveryCatalogReadiness.IsReady) await PrepareContentAsync(context.Services, manifest);

        cancellationToken.ThrowIfCancellationRequested();
        if (!reusesCode) entryAssembly = await LoadCodeAsync(context, manifest);

        InvokeEntry(new HotUpdateContext(context.Services, manifest, context.Logger), entryAssembly);
    }

    private void GuardAgainstSecondLoad()
    {
        if (allowReuseLoadedRuntime) ProcessState.ThrowIfRestartRequested();
        else ProcessState.ThrowIfRuntimeLoadStarted("runtime_loader_entry");

        if (Interlocked.Exchange(ref invocationStarted, true))
            throw ProcessState.RequestRestart(StartupRestartReason.RuntimeAlreadyLoaded, "runtime_loader_reentry");
    }

    private bool CanReuseLoadedCode(HotUpdateManifest manifest, out Assembly? entryAssembly)
    {
        entryAssembly = null;
        if (!allowReuseLoadedRuntime) return false;

        return useLoadedEditorAssembly
            ? ProcessState.HasLoadedCompatibleContent(manifest)
            : ProcessState.TryGetLoadedEntryAssembly(manifest, out entryAssembly);
    }

    // There is no limit on attempts: each one is the player's choice.
    private async Task PrepareContentAsync(IServiceRegistry services, HotUpdateManifest manifest)
    {
        if (!services.TryGet<IStartupContentPreparationService>(out var preparation)) return;

        while (true)
        {
            try
            {
                await preparation.PrepareAsync(manifest, manifestUriOrPath, cancellationToken);
                return;
            }
            catch (Exception failure) when (failure is not (OperationCanceledException or StartupProcessRestartRequiredException))
            {
                ProcessState.ThrowIfRestartRequested();
                cancellationToken.ThrowIfCancellationRequested();
                if (!services.TryGet<IStartupRetryService>(out var retry)) throw;

                Log.Warning($"{EngineQuillLogger.Prefix}Content preparation failed: {failure.Message}");
                await WaitForRetryAfterAsync(failure, services, retry);
                cancellationToken.ThrowIfCancellationRequested();
            }
        }
    }

    // A full disk is no connection problem: the player is asked to make room instead.
    private static Task WaitForRetryAfterAsync(Exception failure, IServiceRegistry services, IStartupRetryService retry) =>
        StorageFailure.IsDiskFull(failure) && services.TryGet<IStartupRetryDetailService>(out var detailed)
            ? detailed.WaitForRetryWithDetailsAsync(DownloadFailed, UpdateText.Get("error.storage"))
            : retry.WaitForRetryAsync(DownloadFailed);

    private void InvokeEntry(HotUpdateContext context, Assembly? entryAssembly)
    {
        ProcessState.ThrowIfRestartRequested();
        var enter = FindEntry(context.Manifest, entryAssembly);

        cancellationToken.ThrowIfCancellationRequested();
        ReportStartupProgress(context, "hotupdate.entry", "Starting game", StartupProgress.Indeterminate);
        onBeforeHotUpdateEntryInvoke?.Invoke();
        enter(context);
    }

    private Action<IHotUpdateContext> FindEntry(HotUpdateManifest manifest, Assembly? entryAssembly)
    {
        if (useLoadedEditorAssembly)
            return new EditorHotUpdateEntryInvoker(manifest.entryType, manifest.entryMethod, manifest.entryAssembly).Invoke;

        if (entryAssembly is null)
        {
            throw new InvalidOperationException(
                $"HotUpdate entry assembly was not loaded from the required compatibility set: {manifest.entryAssembly}");
        }

        // A name that no type can have is a missing type too, and fails as one.
        var entryType = entryAssembly.GetType(manifest.entryType!, throwOnError: false)
            ?? throw new TypeLoadException($"Could not load type '{manifest.entryType}' from assembly '{entryAssembly.FullName}'.");
        var method = HotUpdateEntryInvocation.FindMethod(entryType, manifest.entryMethod);
        return context => HotUpdateEntryInvocation.Invoke(method, context);
    }

    private static void ReportStartupProgress(IHotUpdateContext context, string stageCode, string message, float progress)
    {
        if (context.Services.TryGet<IStartupProgressReporter>(out var reporter)) reporter.Report(new(stageCode, message, progress, ""));
    }
}
