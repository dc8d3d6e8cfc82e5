namespace Quillmere.Platform;

/// <summary>The slot that a content set was copied into, or why the set was refused.</summary>
/// <param name="RuntimeManifestHash">The digest of the slot's local manifest, which is not that of the source manifest.</param>
public readonly record struct LastKnownGoodFileSetMaterializationResult(
    bool Succeeded,
    string? ManifestPath,
    string? RuntimeManifestHash,
    string? CompatibleSetFingerprint,
    int RequiredFileCount,
    string? ErrorCode)
{
    public string ManifestPath { get => field ?? ""; init; } = ManifestPath ?? "";
    public string RuntimeManifestHash { get => field ?? ""; init; } = RuntimeManifestHash ?? "";
    public string CompatibleSetFingerprint { get => field ?? ""; init; } = CompatibleSetFingerprint ?? "";
    public int RequiredFileCount { get; init; } = RequiredFileCount;
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";

    public static LastKnownGoodFileSetMaterializationResult Rejected(string? errorCode) => new(false, "", "", "", 0, errorCode);
}
