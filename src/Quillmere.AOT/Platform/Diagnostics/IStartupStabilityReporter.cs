namespace Quillmere.AOT.Platform;

/// <summary>
/// How the gameplay module says that it runs. Its content becomes the last-known-good set only if the last report is <see
/// cref="StartupStabilityPoint.BusinessReady"/> when the start-up tasks finish.
/// </summary>
public interface IStartupStabilityReporter
{
    void Report(StartupStabilityReport report);
}

public readonly record struct StartupStabilityReport(
    StartupStabilityPoint Point,
    string? RuntimeManifestId,
    string? RuntimeManifestHash,
    string? ReasonCode,
    long ReportedAtUnixMs)
{
    public string RuntimeManifestId { get => field ?? ""; init; } = RuntimeManifestId ?? "";
    public string RuntimeManifestHash { get => field ?? ""; init; } = RuntimeManifestHash ?? "";
    public string ReasonCode { get => field ?? ""; init; } = ReasonCode ?? "";
    public long ReportedAtUnixMs { get; init; } = ReportedAtUnixMs;
}

public enum StartupStabilityPoint
{
    Unknown = 0,
    EnterGameRequested = 1,
    BusinessReady = 2,
}
