using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Content;

// From a location to a manifest that is the one the boot chose, and that names only files from trusted places.
public sealed partial class ManifestHotUpdateRuntimeLoader
{
    private async Task<HotUpdateManifest> LoadManifestAsync(IHotUpdateContext context)
    {
        ReportStartupProgress(context, "hotupdate.manifest", "Loading update manifest", StartupProgress.Indeterminate);
        var bytes = await byteLoader.LoadBytesAsync(manifestUriOrPath, DownloadLimits.ManifestBytes);

        ReportStartupProgress(context, "hotupdate.manifest.hash", "Verifying update manifest", StartupProgress.Indeterminate);
        var sha256 = await Task.Run(() => HashUtility.ComputeSha256(bytes));
        VerifyRuntimeManifestTrust(sha256);

        ReportStartupProgress(context, "hotupdate.manifest.parse", "Reading update manifest", StartupProgress.Indeterminate);
        var manifest = await Task.Run(() => HotUpdateManifestJson.Read(bytes, sha256))
            ?? throw new InvalidOperationException($"HotUpdate manifest could not be parsed: {manifestUriOrPath}");
        RuntimeManifestPreflight.ValidateLocalCacheManifestSource(manifest, manifestUriOrPath);
        VerifyRuntimeContentSelection(manifest);
        BindDomainFreeRoots(manifest);
        onManifestLoaded?.Invoke(manifest);

        ReportStartupProgress(context, "hotupdate.manifest.preflight", "Checking update manifest", StartupProgress.Indeterminate);
        RuntimeManifestPreflight.PreflightManifestManagedRuntimeFiles(manifest);
        ProcessState.RequireCompatibleContent(manifest);

        ReportStartupProgress(context, "hotupdate.manifest.ready", "Update manifest ready", 1);
        return manifest;
    }

    private void VerifyRuntimeManifestTrust(string actualSha256)
    {
        if (string.IsNullOrWhiteSpace(expectedRuntimeManifestSha256)) return;

        if (!HashUtility.IsSha256(expectedRuntimeManifestSha256))
            throw new InvalidOperationException("HotUpdate runtime manifest trust tuple has an invalid runtimeManifestSha256.");

        if (!HashUtility.DigestsMatch(expectedRuntimeManifestSha256, actualSha256))
        {
            throw new InvalidOperationException(
                "HotUpdate runtime manifest changed after it was selected for this boot. "
                + $"manifest={manifestUriOrPath}, expected={expectedRuntimeManifestSha256}, actual={actualSha256}");
        }
    }

    private void VerifyRuntimeContentSelection(HotUpdateManifest manifest)
    {
        if (!string.IsNullOrWhiteSpace(expectedDataMode) && expectedDataMode != manifest.dataMode)
            throw new InvalidOperationException("HotUpdate runtime manifest does not match the Bootstrap runtime content selection.");
    }

    private void BindDomainFreeRoots(HotUpdateManifest manifest)
    {
        if (manifest.isLastKnownGoodLocalCache || !RuntimeContentUrlResolver.IsDomainFreeManifest(manifest)) return;
        if (string.IsNullOrWhiteSpace(runtimeResourcesBase) && manifest.files is null or []) return;

        if (!RuntimeContentUrlResolver.TryBindRuntimeRoots(manifest, manifestUriOrPath, runtimeResourcesBase, out var error))
            throw RuntimeManifestPreflight.Failure($"domain-free runtime root binding failed: {error}");
    }
}
