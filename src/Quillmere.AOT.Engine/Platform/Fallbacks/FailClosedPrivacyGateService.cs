using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>The gate of a build that has no way to ask for consent: every purpose is refused.</summary>
public sealed class FailClosedPrivacyGateService(IPlatformDiagnosticsService? diagnostics) : IPrivacyGateService
{
    private const string ErrorCode = "privacyGateFailClosed";

    public PrivacyGateResult CheckPurpose(PrivacyPurpose purpose, PrivacyGateContext context)
    {
        var now = PlatformTime.UnixNowMs();
        diagnostics?.RecordMarker(new StartupMarker(StartupMarkerCode.PrivacyGateBlocked, now, "", purpose.ToString(), ErrorCode));
        return new PrivacyGateResult(PrivacyGateDecision.Blocked, ErrorCode, Retryable: false, RequiresConsentFlow: true, now);
    }
}
