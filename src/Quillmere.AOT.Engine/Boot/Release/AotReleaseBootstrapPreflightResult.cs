/*
 * Describes how a preflight ended, for the boot routine to act on. The static factories each build
 * one kind of outcome: failed, content applied, content known but unavailable, or reinstall
 * required. Null strings become "" on construction, so readers can test for emptiness without a
 * null check. AotReleaseBootstrapException is the internal counterpart for stopping early, and its
 * reason and retry flag are copied into a failed result.
 */
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Boot;

/// <summary>What the backend wants of this installation, and how far the launcher could comply.</summary>
public sealed class AotReleaseBootstrapPreflightResult(
    bool succeeded = false,
    bool updated = false,
    string? packageManifestPath = null,
    string? runtimeManifestSha256 = null,
    string? dataMode = null,
    string? compatibleSetFingerprint = null,
    int compatibleSetRequiredFileCount = 0,
    RuntimeCompatibilitySetUpdateRequest runtimeContentRequest = default,
    string? reason = null,
    bool retryable = false,
    bool requiresReinstall = false,
    string? forceReinstallUrl = null,
    string? targetAppVersion = null,
    AppUpdateDescriptor? appUpdate = null)
{
    /// <summary>
    /// The only member that can be set later, because ApplyContentAsync attaches it after a factory
    /// has built the result. Null when the backend sent no configuration entry.
    /// </summary>
    public StartupConfigContent? ConfigContent { get; set; }

    /// <summary>
    /// Also true when the runtime content was unavailable, so Updated has to be read as well to
    /// know whether a new set was applied.
    /// </summary>
    public bool Succeeded { get; } = succeeded;

    /// <summary>A content set was applied for this boot; <see cref="PackageManifestPath"/> is the manifest to load.</summary>
    public bool Updated { get; } = updated;

    /// <summary>
    /// Filled from the update's CandidateSlotId, and empty unless Updated is true.
    /// </summary>
    public string PackageManifestPath { get; } = packageManifestPath ?? "";

    public string RuntimeManifestSha256 { get; } = runtimeManifestSha256 ?? "";

    public string DataMode { get; } = dataMode ?? "";

    public string CompatibleSetFingerprint { get; } = compatibleSetFingerprint ?? "";

    public int CompatibleSetRequiredFileCount { get; } = compatibleSetRequiredFileCount;

    /// <summary>
    /// Set when content was applied or was unavailable; failed and reinstall results leave it at
    /// its default.
    /// </summary>
    public RuntimeCompatibilitySetUpdateRequest RuntimeContentRequest { get; } = runtimeContentRequest;

    public string Reason { get; } = reason ?? "";

    /// <summary>
    /// Leads to a retry prompt only when the result neither succeeded nor requires a reinstall.
    /// With unavailable content it just passes on what the update service said.
    /// </summary>
    public bool Retryable { get; } = retryable;

    public bool RequiresReinstall { get; } = requiresReinstall;

    public string ForceReinstallUrl { get; } = forceReinstallUrl ?? "";

    public string TargetAppVersion { get; } = targetAppVersion ?? "";

    public AppUpdateDescriptor? AppUpdate { get; } = appUpdate;

    public static AotReleaseBootstrapPreflightResult Failed(string? reason, bool retryable) => new(reason: reason, retryable: retryable);

    /// <summary>The backend's choice is known but could not be fetched, so a stored copy of that very set may serve.</summary>
    public static AotReleaseBootstrapPreflightResult WithUnavailableRuntimeContent(
        RuntimeCompatibilitySetUpdateRequest runtimeContentRequest, string? reason, bool retryable) =>
        new(succeeded: true, dataMode: runtimeContentRequest.DataMode, runtimeContentRequest: runtimeContentRequest,
            reason: reason, retryable: retryable);

    /// <summary>
    /// The arguments after the two named ones are positional, and several are strings, so
    /// reordering the constructor's parameters could swap values without a compile error.
    /// </summary>
    public static AotReleaseBootstrapPreflightResult WithUpdate(
        string? packageManifestPath,
        string? runtimeManifestSha256,
        string? compatibleSetFingerprint,
        int compatibleSetRequiredFileCount,
        RuntimeCompatibilitySetUpdateRequest runtimeContentRequest) =>
        new(succeeded: true, updated: true, packageManifestPath, runtimeManifestSha256, runtimeContentRequest.DataMode,
            compatibleSetFingerprint, compatibleSetRequiredFileCount, runtimeContentRequest);

    public static AotReleaseBootstrapPreflightResult ReinstallRequired(
        string? url, string? targetAppVersion, AppUpdateDescriptor? appUpdate)
    {
        // The URL goes through the selection policy here too, so the rule holds for any caller of
        // this factory. An empty outcome still requires a reinstall; only the reason changes, to
        // store_url_unavailable.
        var safeUrl = StartupExternalUpdatePolicy.SelectUrl(url, null);
        return new(
            reason: safeUrl.Length == 0 ? "store_url_unavailable" : "force_reinstall", retryable: true,
            requiresReinstall: true, forceReinstallUrl: safeUrl, targetAppVersion: targetAppVersion, appUpdate: appUpdate);
    }
}

/// <summary>Ends a preflight from any depth. It never leaves the preflight: it becomes a failed result.</summary>
internal sealed class AotReleaseBootstrapException(string? reason, bool retryable = false) : Exception(reason ?? "")
{
    public string Reason { get; } = reason ?? "";

    /// <summary>
    /// False unless the thrower says otherwise, so an early stop is final by default; the HTTP
    /// status failure is the one that passes a computed value.
    /// </summary>
    public bool Retryable { get; } = retryable;
}
