using System.Text.Json;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.Framework;
using Quillmere.Platform;
using Request = Quillmere.AOT.Platform.RuntimeCompatibilitySetUpdateRequest;
using Result = Quillmere.AOT.Platform.RuntimeCompatibilitySetUpdateResult;

namespace Quillmere.AOT.Content;

/// <summary>
/// Turns the server's selection into proven content before anything is loaded from it, then applies it to this boot or stages it for the
/// next. Every outcome, cancellation included, is a result.
/// </summary>
public sealed class RuntimeCompatibilitySetUpdateService(
    IByteLoader byteLoader, LastKnownGoodFileSetCache fileSetCache, IRuntimeManifestActivationService activationService)
    : IRuntimeCompatibilitySetUpdateService
{
    private const string SupportedDataMode = "cdn";
    private const string ManifestInvalid = "hotupdate_manifest_invalid";
    private const string EntryMismatch = "runtime_content_entry_mismatch";

    private readonly IByteLoader byteLoader = byteLoader ?? throw new ArgumentNullException(nameof(byteLoader));
    private readonly LastKnownGoodFileSetCache fileSetCache = fileSetCache ?? throw new ArgumentNullException(nameof(fileSetCache));

    private readonly IRuntimeManifestActivationService activationService =
        activationService ?? throw new ArgumentNullException(nameof(activationService));

    /// <summary>Keeps the documents proven here, so that their next reader needs no second download.</summary>
    private StartupDownloadByteLoader? StartupLoader => byteLoader as StartupDownloadByteLoader;

    public async Task<Result> ApplyAsync(Request request, CancellationToken cancellationToken)
    {
        if (!HttpUrl.IsAbsolute(request.ManifestUrl)) return Refused("hotupdate_manifest_url_invalid");
        if (!HttpUrl.IsAbsolute(request.ResourcesBase)) return Refused("runtime_resources_base_invalid");
        if (request.DataMode != SupportedDataMode) return Refused("runtime_data_mode_invalid");

        try
        {
            return await ProveAndActivateAsync(request, cancellationToken);
        }
        catch (OperationCanceledException)
        {
            return Result.Failed("hotupdate_apply_cancelled", retryable: true);
        }
        catch (Exception error)
        {
            Log.Error($"[Quillmere][RuntimeUpdate] Compatibility set apply failed: {error}");
            return Result.Failed("hotupdate_download_failed", retryable: true);
        }
    }

    private async Task<Result> ProveAndActivateAsync(Request request, CancellationToken cancellationToken)
    {
        var bytes = await LoadAsync(request.ManifestUrl, DownloadLimits.ManifestBytes, cancellationToken);
        var sha256 = await Task.Run(() => HashUtility.ComputeSha256(bytes));
        if (!string.IsNullOrWhiteSpace(request.ExpectedManifestSha256) && !HashUtility.DigestsMatch(request.ExpectedManifestSha256, sha256))
            return Refused("hotupdate_manifest_sha256_mismatch");

        if (await Task.Run(() => ReadManifest(bytes, sha256)) is not { } manifest) return Refused(ManifestInvalid);
        if (manifest.HasLocalCacheOnlyFields()) return Refused("runtime_manifest_local_cache_marker_invalid");
        if (!SelectedContent.MatchesTarget(request, manifest)) return Refused("hotupdate_target_mismatch");
        if (!SelectedContent.MatchesRuntimeContentEntry(request, manifest)) return Refused(EntryMismatch);
        if (await FindRequiredCatalogErrorAsync(request, manifest, cancellationToken) is { } reason) return Refused(reason);

        await RememberAsync(request.ManifestUrl, bytes, sha256);
        return request.Activation == RuntimeCompatibilitySetActivation.CurrentBoot
            ? Applied(manifest, request.ManifestUrl)
            : await StageForNextBootAsync(manifest, request.ManifestUrl, cancellationToken);
    }

    private async Task<string?> FindRequiredCatalogErrorAsync(
        Request request, HotUpdateManifest manifest, CancellationToken cancellationToken)
    {
        var catalogs = manifest.RequiredFiles().Where(RuntimeContentUrlResolver.IsCatalogJsonFile).ToList();
        foreach (var catalog in catalogs)
        {
            var url = RuntimeUrlUtility.ResolveManifestFileUrl(manifest, catalog, request.ManifestUrl)!;
            byte[] bytes;
            try
            {
                bytes = await LoadAsync(url, catalog.sizeBytes, cancellationToken);
            }
            catch (Exception failure) when (ByteLimitExceededException.Behind(failure) is { } refusal)
            {
                Log.Warning($"[Quillmere][RuntimeUpdate] {refusal.Message}");
                return "hotupdate_required_catalog_integrity_mismatch";
            }

            if (await Task.Run(() => FindCatalogError(catalog, bytes, request.ResourcesBase)) is { } error) return error;

            StartupLoader?.RegisterFile(url, catalog);
            await RememberAsync(url, bytes, catalog.sha256);
        }

        return catalogs.Count > 0 ? null : EntryMismatch;
    }

    // Only the manifest's own text makes a reader failure a refusal; any other one is logged as a failed download.
    private static HotUpdateManifest? ReadManifest(byte[] bytes, string sha256)
    {
        try
        {
            return HotUpdateManifestJson.Read(bytes, sha256);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? FindCatalogError(HotUpdateManifestFile catalog, byte[] bytes, string resourcesBase)
    {
        if (!MatchesTrustedFileBytes(catalog, bytes)) return "hotupdate_required_catalog_integrity_mismatch";
        return CatalogTrust.HasTrustedCatalogInternalIds(bytes, resourcesBase) ? null : EntryMismatch;
    }

    private static bool MatchesTrustedFileBytes(HotUpdateManifestFile file, byte[] bytes) =>
        file.sizeBytes > 0 && file.sizeBytes == bytes.Length && HashUtility.DigestsMatch(file.sha256, HashUtility.ComputeSha256(bytes));

    private async Task<Result> StageForNextBootAsync(HotUpdateManifest manifest, string manifestUrl, CancellationToken cancellationToken)
    {
        var slot = await fileSetCache.MaterializeAsync(manifest, manifestUrl, byteLoader, cancellationToken);
        if (!slot.Succeeded)
            return Result.Failed(slot.ErrorCode is "" ? "hotupdate_materialize_failed" : slot.ErrorCode, retryable: true);

        var staged = activationService.TrySetNextBootManifest(
            slot.ManifestPath, slot.RuntimeManifestHash, slot.CompatibleSetFingerprint, slot.RequiredFileCount);
        return staged
            ? Result.StagedForRestart(slot.ManifestPath, slot.RuntimeManifestHash, slot.CompatibleSetFingerprint, slot.RequiredFileCount)
            : Result.Failed("hotupdate_next_boot_activation_failed", retryable: true);
    }

    // The byte loader takes no token: a download runs to its end, and only then is a cancellation noticed. The loads are the only
    // places where this service stops for one, so that work which has fetched everything is not thrown away.
    private async Task<byte[]> LoadAsync(string url, long maxBytes, CancellationToken cancellationToken)
    {
        var bytes = await byteLoader.LoadBytesAsync(url, maxBytes);
        cancellationToken.ThrowIfCancellationRequested();
        return bytes ?? [];
    }

    // On a worker, since the loader copies the document. Each document was hashed a moment ago, and its digest is passed on with it,
    // so the loader does not hash it again.
    private Task RememberAsync(string url, byte[] bytes, string? sha256) =>
        Task.Run(() => StartupLoader?.RememberHashedBytes(url, bytes, sha256));

    private static Result Applied(HotUpdateManifest manifest, string manifestUrl) => Result.Applied(
        manifestUrl,
        manifest.runtimeManifestSha256,
        RuntimeManifestCompatibleSet.ComputeFingerprint(manifest),
        RuntimeManifestCompatibleSet.CountRequiredFiles(manifest));

    private static Result Refused(string reason) => Result.Failed(reason, retryable: false);
}
