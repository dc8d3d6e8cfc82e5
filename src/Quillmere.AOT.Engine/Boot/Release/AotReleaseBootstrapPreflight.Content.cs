/*
 * Carries out the content side of a bootstrap answer and turns it into a preflight result.
 * ApplyContentAsync checks the configuration entry first, then lets the update service apply the
 * runtime set, and attaches the configuration to whatever result comes back. A malformed
 * configuration entry leaves by exception, which ResolveAsync converts, while a malformed runtime
 * entry is returned directly as a failed result. BuildUpdateRequest is the gate before the update
 * service: it yields a request only when versions, URLs and digest all hold.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using static Quillmere.AOT.Boot.AotReleaseBootstrapPreflightResult;
using static Quillmere.AOT.HotUpdate.RuntimeContentUrlResolver;
using static Quillmere.AOT.Texts;

namespace Quillmere.AOT.Boot;

public sealed partial class AotReleaseBootstrapPreflight
{
    private async Task<AotReleaseBootstrapPreflightResult> ApplyContentAsync(
        AotReleaseBootstrapResponse response, HotUpdateManifest manifest, CancellationToken cancellationToken)
    {
        // Parsed before any runtime content is touched, so a malformed configuration entry throws
        // while the installed set is still unchanged.
        var configContent = ParseConfigContent(response);
        var result = await ApplyRuntimeContentAsync(response, manifest, cancellationToken);
        // Attached to failed results too; the boot routine registers it only when the result
        // succeeded.
        result.ConfigContent = configContent;
        return result;
    }

    /// <summary>
    /// Null means that the response has no configuration entry. An entry that is present must pass
    /// each check, or the whole preflight ends with a failure that is not retryable.
    /// </summary>
    private static StartupConfigContent? ParseConfigContent(AotReleaseBootstrapResponse response)
    {
        if (response.ConfigContent is not { } entry)
            return null;

        // The manifest has to sit directly under the content base: a base ending in "/config" or
        // "/config/" accepts only "/config/config-manifest.json". The authority digest may be
        // absent, but if given it must have the form of a SHA-256 digest.
        if (TryResolveBootstrapEntryUrl(entry.CdnBaseUrl, entry.ManifestPath, entry.ManifestUrl, false, out var manifestUrl)
            && TryResolveBootstrapEntryUrl(entry.CdnBaseUrl, entry.ContentPath, entry.ContentBaseUrl, true, out var contentBase)
            && HashUtility.IsSha256(entry.ManifestSha256)
            && (string.IsNullOrEmpty(entry.AuthorityManifestSha256) || HashUtility.IsSha256(entry.AuthorityManifestSha256))
            && manifestUrl == $"{contentBase.TrimEnd('/')}/config-manifest.json"
            && response.TargetVersions is { } target
            && NoneBlank(target.ConfigVersion, target.ConfigSchemaVersion))
        {
            return new StartupConfigContent(
                manifestUrl, contentBase, entry.ManifestSha256, target.ConfigVersion,
                target.ConfigSchemaVersion, entry.AuthorityManifestSha256);
        }

        throw new AotReleaseBootstrapException("config_content_entry_invalid");
    }

    private async Task<AotReleaseBootstrapPreflightResult> ApplyRuntimeContentAsync(
        AotReleaseBootstrapResponse response, HotUpdateManifest manifest, CancellationToken cancellationToken)
    {
        // This also applies to the action "none", so an installation that is up to date still
        // needs a complete runtime entry in the answer.
        if (BuildUpdateRequest(response, manifest) is not { } request)
            return Failed("runtime_content_entry_invalid", retryable: false);

        var update = await updateService.ApplyAsync(request, cancellationToken);
        if (IsAppliedForThisBoot(update))
        {
            return WithUpdate(
                update.CandidateSlotId, update.RuntimeManifestSha256, update.CompatibleSetFingerprint,
                update.CompatibleSetRequiredFileCount, request);
        }

        // The fallback text is only for reporting. The test below uses the raw reason, so an
        // update that gives no reason is a plain failure and does not qualify for a stored copy.
        var reason = FirstNonEmpty(update.Reason, "aot_preflight_update_apply_failed");
        return CanUseLastKnownGoodAfterRuntimeContentFailure(update.Reason)
            ? WithUnavailableRuntimeContent(request, reason, update.Retryable)
            : Failed(reason, update.Retryable);
    }

    /// <summary>
    /// Null when the entry can't be used. Content is accepted only for the app and AOT versions
    /// already installed: with client 1.2.0 installed, a target of 1.3.0 gives null and ends as
    /// runtime_content_entry_invalid, because a content update can't replace the app itself.
    /// </summary>
    private RuntimeCompatibilitySetUpdateRequest? BuildUpdateRequest(AotReleaseBootstrapResponse response, HotUpdateManifest manifest)
    {
        // The tuple check has to stay ahead of the comparisons, since it is what proves the target
        // is not null. The digest check comes last because its warning names the resolved manifest
        // URL.
        if (response is not { TargetVersions: var target, RuntimeContent: { DataMode: "cdn" } entry }
            || !HasCompleteTargetVersionTuple(target)
            || target.ProtocolVersion != response.ProtocolVersion
            || target.AppVersion != FirstNonEmpty(runtimeConfig.ClientVersion, manifest.clientVersion)
            || target.AotVersion != manifest.aotVersion
            || !TryResolveBootstrapEntryUrl(entry.CdnBaseUrl, entry.ManifestPath, entry.ManifestUrl, false, out var manifestUrl)
            || !TryResolveBootstrapEntryUrl(entry.CdnBaseUrl, entry.ResourcesPath, entry.ResourcesBase, true, out var resourcesBase)
            || !IsVouchedFor(manifestUrl, entry.ManifestSha256))
        {
            return null;
        }

        // Platform and channel come from the runtime configuration when it has them, otherwise
        // from the installed manifest, the same choice that Describe sends to the backend.
        return new RuntimeCompatibilitySetUpdateRequest(
            manifestUrl, resourcesBase, entry.DataMode, target.AppVersion, target.AotVersion,
            FirstNonEmpty(runtimeConfig.Platform, manifest.platform), FirstNonEmpty(runtimeConfig.Channel, manifest.channel),
            target.HotUpdateVersion, target.ResourceVersion, target.ConfigVersion, target.ConfigSchemaVersion, target.ProtocolVersion,
            RuntimeCompatibilitySetActivation.CurrentBoot, entry.ManifestSha256);
    }

    // The manifest comes from the network, and it names the code that will run: only the backend's digest proves it. TLS proves no
    // more than who served it, and whoever serves the content could change a file and the manifest that lists it together.
    private static bool IsVouchedFor(string manifestUrl, string? manifestSha256)
    {
        if (HashUtility.IsSha256(manifestSha256)) return true;

        Log.Warning($"[Quillmere][Release] The release check names no trusted digest for the runtime manifest {manifestUrl}.");
        return false;
    }

    /// <summary>
    /// ConfigVersion is not part of this tuple; ParseConfigContent demands it when the response has
    /// a configuration entry.
    /// </summary>
    private static bool HasCompleteTargetVersionTuple([NotNullWhen(true)] AotReleaseBootstrapTargetVersions? target) =>
        target is not null && AllExact(
            target.AppVersion, target.AotVersion, target.ProtocolVersion,
            target.ConfigSchemaVersion, target.HotUpdateVersion, target.ResourceVersion);

    /// <summary>
    /// The Applied status is not enough by itself. A result with status Applied but 0 required
    /// files, a blank slot id or a malformed digest is handled as a failed update.
    /// </summary>
    private static bool IsAppliedForThisBoot(RuntimeCompatibilitySetUpdateResult update) =>
        update is { Status: RuntimeCompatibilitySetUpdateStatus.Applied, CompatibleSetRequiredFileCount: > 0 }
        && !string.IsNullOrWhiteSpace(update.CandidateSlotId)
        && HashUtility.IsSha256(update.RuntimeManifestSha256)
        && HashUtility.IsSha256(update.CompatibleSetFingerprint);

    /// <summary>
    /// These reasons lead to a result that is Succeeded but not Updated and still holds the
    /// request. The match is exact, so a new or renamed reason in the update service becomes a
    /// failure until it is listed here.
    /// </summary>
    private static bool CanUseLastKnownGoodAfterRuntimeContentFailure(string? reason) =>
        reason is "hotupdate_required_catalog_integrity_mismatch" or "hotupdate_download_failed" or "hotupdate_materialize_failed";
}
