using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Resource;

namespace Quillmere.AOT.Boot;

// The game is running by now, so every refusal and failure here ends the promotion without disturbing it.
public sealed partial class QuillmereBoot
{
    private const int RetainedSlots = 2;
    private const int RetainedCatalogCopies = 2;

    /// <summary>Looks at the module's last stability report once, now: one that comes later promotes nothing in this boot.</summary>
    internal static IEnumerable<Wait> PromoteLastKnownGoodIfBusinessReady(
        IHotUpdateContext? context, string? packageManifestPath, HotUpdateLoadResult? loadResult)
    {
        if (ProcessState.RestartRequested.IsCompleted
            || context?.Services is not { } services
            || string.IsNullOrWhiteSpace(packageManifestPath)
            || !services.TryGet<StartupStabilityReporter>(out var reporter)
            || reporter.LastReport is not { Point: StartupStabilityPoint.BusinessReady } report
            || !services.TryGet<ILastKnownGoodStore>(out var store)
            || loadResult is not { LoadedManifest: { } manifest, CompatibleSetRequiredFileCount: > 0 })
        {
            yield break;
        }

        var manifestId = string.IsNullOrWhiteSpace(loadResult.RuntimeManifestId) ? report.RuntimeManifestId : loadResult.RuntimeManifestId;
        var manifestHash = Texts.FirstNonBlankTrimmed(loadResult.RuntimeManifestHash, report.RuntimeManifestHash);
        if (!Texts.NoneBlank(packageManifestPath, manifestId, manifestHash, loadResult.DataMode, loadResult.CompatibleSetFingerprint))
            yield break;

        var storing = StoreAsSlotAsync(services, loadResult, packageManifestPath, manifestHash);
        yield return Wait.For(storing);
        if (storing.IsFaulted)
            WarnNotKept(storing.Exception);
        if (!MayGoOnAfter(storing) || storing.Result is not { Succeeded: true } slot
            || !Texts.NoneBlank(slot.ManifestPath, slot.RuntimeManifestHash))
            yield break;

        var promotion = store.PromoteAsync(PromotionOf(slot, manifestId, loadResult.DataMode), CancellationToken.None);
        yield return Wait.For(promotion);
        if (MayGoOnAfter(promotion) && promotion.Result.Status == LkgPromotionStatus.Promoted)
        {
            PointAtPromotedSlotAndPruneOlderCopies(services, slot.ManifestPath, manifest);
            yield return Wait.For(PruneUnlistedCacheFilesAsync(services, manifest));
        }

        static bool MayGoOnAfter(Task step) => step.IsCompletedSuccessfully && !ProcessState.RestartRequested.IsCompleted;
    }

    // A refused set is expected and passes in silence; a copy that broke off, on a full disk say, is worth a line.
    private static void WarnNotKept(Exception failure) =>
        Log.Warning($"{EngineQuillLogger.Prefix}The running content was not kept as last-known-good: {failure.GetBaseException().Message}");

    private static Task<LastKnownGoodFileSetMaterializationResult> StoreAsSlotAsync(
        IServiceRegistry services, HotUpdateLoadResult load, string manifestPath, string manifestHash)
    {
        if (load.LoadedManifest!.isLastKnownGoodLocalCache)
        {
            return Task.FromResult(new LastKnownGoodFileSetMaterializationResult(
                Succeeded: true, manifestPath, manifestHash, load.CompatibleSetFingerprint,
                load.CompatibleSetRequiredFileCount, ErrorCode: ""));
        }

        return services.TryGet<LastKnownGoodFileSetCache>(out var fileSets) && services.TryGet<IByteLoader>(out var byteLoader)
            ? fileSets.MaterializeAsync(load.LoadedManifest, manifestPath, byteLoader)
            : Task.FromResult(LastKnownGoodFileSetMaterializationResult.Rejected(""));
    }

    private static LkgPromotionRequest PromotionOf(
        LastKnownGoodFileSetMaterializationResult slot, string manifestId, string? dataMode) => new(
        StartupStabilityPoint.BusinessReady, manifestId, slot.RuntimeManifestHash, CandidateSlotId: slot.ManifestPath,
        IsBootOnlyExceptionRequested: false, ReleaseManifestAllowlistId: "", BuildApprovalId: "",
        dataMode, slot.CompatibleSetFingerprint, slot.RequiredFileCount);

    private static void PointAtPromotedSlotAndPruneOlderCopies(IServiceRegistry services, string slot, HotUpdateManifest manifest)
    {
        var previousSlot = Preferences.GetString(LastKnownGoodManifestPreferencesKey);
        RecordLastKnownGoodPackageManifestPath(slot);

        if (services.TryGet<LastKnownGoodFileSetCache>(out var fileSets))
            fileSets.PruneOldSlots(slot, previousSlot, RetainedSlots);
        PruneOldVerifiedCatalogDirectories(manifest);
    }

    private static Task PruneUnlistedCacheFilesAsync(IServiceRegistry services, HotUpdateManifest manifest) =>
        services.TryGet<IByteLoader>(out var byteLoader) && byteLoader is StartupDownloadByteLoader cached
            ? cached.PruneUnusedPersistentCacheAsync(DigestsOf(manifest.ListedFiles()))
            : Task.CompletedTask;

    /// <summary>Keeps the newest copies, and those of the active manifest whatever their age.</summary>
    internal static void PruneOldVerifiedCatalogDirectories(HotUpdateManifest? activeManifest)
    {
        var inUse = DigestsOf(activeManifest?.ListedFiles().Where(file => file.IsOfType(ManifestFileTypes.Catalog)) ?? []);
        var root = new DirectoryInfo(
            Path.Combine(Engine.Current.App.DataFolder, AssetDeliveryRemoteResourceCatalogLoader.VerifiedCatalogsFolderName));
        IgnoringFileErrors(() =>
        {
            var older = root.GetDirectories().OrderByDescending(copy => copy.LastWriteTimeUtc).Skip(RetainedCatalogCopies);
            foreach (var copy in older.Where(copy => !inUse.Contains(copy.Name)))
                IgnoringFileErrors(() => copy.Delete(recursive: true));
        });
    }

    private static HashSet<string> DigestsOf(IEnumerable<HotUpdateManifestFile> files) =>
        files.Select(file => file.sha256).OfType<string>().ToHashSet(StringComparer.OrdinalIgnoreCase);

    private static void IgnoringFileErrors(Action prune)
    {
        try
        {
            prune();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // What stays is only wasted space, and the next promotion tries again.
        }
    }
}
