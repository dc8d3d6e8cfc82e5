namespace Quillmere.AOT.Platform;

/// <summary>A downloaded and verified file waiting in the staging area.</summary>
/// <param name="ExpiresAtUnixMs">After this time the handle is no longer accepted.</param>
public readonly record struct DownloadStagingHandle(
    string? StagingId,
    string? ProfileId,
    string? RuntimeManifestId,
    string? RuntimeManifestHash,
    string? FileId,
    string? Category,
    string? SourceUrlHash,
    string? Path,
    long VerifiedBytes,
    string? VerifiedSha256,
    long CreatedAtUnixMs,
    long ExpiresAtUnixMs)
{
    public string StagingId { get => field ?? ""; init; } = StagingId ?? "";
    public string ProfileId { get => field ?? ""; init; } = ProfileId ?? "";
    public string RuntimeManifestId { get => field ?? ""; init; } = RuntimeManifestId ?? "";
    public string RuntimeManifestHash { get => field ?? ""; init; } = RuntimeManifestHash ?? "";
    public string FileId { get => field ?? ""; init; } = FileId ?? "";
    public string Category { get => field ?? ""; init; } = Category ?? "";
    public string SourceUrlHash { get => field ?? ""; init; } = SourceUrlHash ?? "";
    public string Path { get => field ?? ""; init; } = Path ?? "";
    public long VerifiedBytes { get; init; } = VerifiedBytes;
    public string VerifiedSha256 { get => field ?? ""; init; } = VerifiedSha256 ?? "";
    public long CreatedAtUnixMs { get; init; } = CreatedAtUnixMs;
    public long ExpiresAtUnixMs { get; init; } = ExpiresAtUnixMs;
}
