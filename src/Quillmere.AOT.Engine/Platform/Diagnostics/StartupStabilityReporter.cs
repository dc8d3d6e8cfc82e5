using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>Keeps the gameplay module's last report, from which the boot decides whether to promote the running set.</summary>
public sealed class StartupStabilityReporter(IPlatformDiagnosticsService? diagnostics) : IStartupStabilityReporter
{
    public StartupStabilityReport? LastReport { get; private set; }

    public void Report(StartupStabilityReport report)
    {
        LastReport = report;
        var code = report.Point == StartupStabilityPoint.BusinessReady
            ? StartupMarkerCode.BusinessReady
            : StartupMarkerCode.EnterGameRequested;
        diagnostics?.RecordMarker(new StartupMarker(code, report.ReportedAtUnixMs, ProfileId: "", report.ReasonCode, ErrorCode: ""));
    }
}
