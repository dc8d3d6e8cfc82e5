/*
 * Carries the terms on which a stored content set is chosen, and the choice.
 * ILastKnownGoodStore.SelectAsync matches its stored sets against the request, which holds the
 * client's versions and the content that the backend asked for. The result identifies the chosen
 * set by slot, manifest id, manifest hash and fingerprint, next to a status and codes for recovery
 * and error.
 */
namespace Quillmere.AOT.Platform;

/// <summary>What a stored set must fit.</summary>
/// <param name="RequestedRuntimeManifestId">Empty for any.</param>
/// <param name="RequestedRuntimeManifestHash">Empty for any.</param>
/// <param name="RequestedCompatibleSetFingerprint">The fingerprint of the set that the boot tried to run.</param>
/// <param name="RuntimeContentRequest">The content that the backend asked for.</param>
public readonly record struct LkgSelectionRequest(
    string? RequestedRuntimeManifestId,
    string? RequestedRuntimeManifestHash,
    string? ClientVersion,
    string? AotVersion,
    string? DataMode,
    string? RequestedCompatibleSetFingerprint,
    RuntimeCompatibilitySetUpdateRequest RuntimeContentRequest)
{
    /// <summary>
    /// A null id reads as empty, and empty stands for any, so leaving the id out widens the choice.
    /// </summary>
    public string RequestedRuntimeManifestId { get => field ?? ""; init; } = RequestedRuntimeManifestId ?? "";
    public string RequestedRuntimeManifestHash { get => field ?? ""; init; } = RequestedRuntimeManifestHash ?? "";
    public string ClientVersion { get => field ?? ""; init; } = ClientVersion ?? "";
    public string AotVersion { get => field ?? ""; init; } = AotVersion ?? "";
    public string DataMode { get => field ?? ""; init; } = DataMode ?? "";
    public string RequestedCompatibleSetFingerprint { get => field ?? ""; init; } = RequestedCompatibleSetFingerprint ?? "";
    /// <summary>
    /// When left at its default, its strings still read as empty, because that struct replaces its
    /// own nulls, and its Activation is NextBoot.
    /// </summary>
    public RuntimeCompatibilitySetUpdateRequest RuntimeContentRequest { get; init; } = RuntimeContentRequest;
}

public readonly record struct LkgSelectionResult(
    LkgSelectionStatus Status,
    string? SelectedSlotId,
    string? RuntimeManifestId,
    string? RuntimeManifestHash,
    string? RecoveryReasonCode,
    string? ErrorCode,
    bool Retryable,
    string? CompatibleSetFingerprint)
{
    public string SelectedSlotId { get => field ?? ""; init; } = SelectedSlotId ?? "";
    public string RuntimeManifestId { get => field ?? ""; init; } = RuntimeManifestId ?? "";
    public string RuntimeManifestHash { get => field ?? ""; init; } = RuntimeManifestHash ?? "";
    public string RecoveryReasonCode { get => field ?? ""; init; } = RecoveryReasonCode ?? "";
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
    public string CompatibleSetFingerprint { get => field ?? ""; init; } = CompatibleSetFingerprint ?? "";
}

/// <summary>
/// Both SelectedPrimary and SelectedFallback stand for a chosen set, so a test for success must
/// accept the two.
/// </summary>
public enum LkgSelectionStatus
{
    SelectedPrimary = 0,
    SelectedFallback = 1,
    NoCompatibleLkg = 2,
    Failed = 3,
}
