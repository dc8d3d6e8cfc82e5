/*
 * Checks the small platform services that work without any vendor SDK: diagnostics, stability
 * reports, environment, privacy gate, launch payload and commerce. LocalPlatformDiagnosticsService
 * is the common witness, since the reporter and the privacy gate write markers into it and the
 * tests read them back through a snapshot. Tests that depend on the application's settings or
 * clock first create a TestEngine, while the others build their service directly.
 */
using Quillmere.AOT.Platform;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public class PlatformBasicsTests
{
    [Fact]
    public void A_diagnostics_snapshot_does_not_change_afterwards()
    {
        var diagnostics = new LocalPlatformDiagnosticsService();
        // A blank key is ignored, a null value is stored as empty text, and "a" and "A" stay two
        // fields because keys are case-sensitive.
        diagnostics.SetField(" ", "ignored");
        diagnostics.SetField("a", null);
        diagnostics.SetField("A", "upper");

        var snapshot = diagnostics.GetSnapshot(default);
        // Both writes come after the snapshot; a snapshot that shared its collections with the
        // service would show them.
        diagnostics.SetField("a", "later");
        diagnostics.RecordMarker(default);

        Assert.Empty(snapshot.Markers);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "", ["A"] = "upper" }, snapshot.Fields);
    }

    /// <summary>
    /// An Unknown point is still recorded, under EnterGameRequested, so a report is not lost for
    /// want of a matching marker.
    /// </summary>
    [Theory]
    [InlineData(StartupStabilityPoint.Unknown, StartupMarkerCode.EnterGameRequested)]
    [InlineData(StartupStabilityPoint.BusinessReady, StartupMarkerCode.BusinessReady)]
    public void A_stability_report_is_kept_and_recorded(StartupStabilityPoint point, StartupMarkerCode code)
    {
        var diagnostics = new LocalPlatformDiagnosticsService();
        var reporter = new StartupStabilityReporter(diagnostics);
        var report = new StartupStabilityReport(point, "set-1", "hash", "home_shown", 42);

        reporter.Report(report);

        Assert.Equal(report, reporter.LastReport);
        Assert.Equal([new StartupMarker(code, 42, "", "home_shown", "")], diagnostics.GetSnapshot(default).Markers);
    }

    [Fact]
    public void The_environment_describes_the_running_application()
    {
        using var engine = new TestEngine(app => app with { Version = "2.3.4", Language = "ja-JP" });

        var environment = new EnginePlatformEnvironmentService(channel: " ").Current;

        // The version and language come from the settings given to the engine above, and the
        // version fills two fields.
        Assert.Equal(new(PlatformHostCode.AndroidApp, "Desktop", "dev", "dev", "2.3.4", "2.3.4", "", "", "ja-JP", false), environment);
    }

    [Fact]
    public void The_fail_closed_gate_refuses_and_records_when_by_the_engines_clock()
    {
        using var engine = new TestEngine();
        var diagnostics = new LocalPlatformDiagnosticsService();
        // The exact comparison below holds only if the gate takes its time from the engine's
        // clock; the system clock would give another number.
        var now = engine.Clock.GetUtcNow().ToUnixTimeMilliseconds();

        var result = new FailClosedPrivacyGateService(diagnostics).CheckPurpose(PrivacyPurpose.Ads, default);

        Assert.Equal(new(PrivacyGateDecision.Blocked, "privacyGateFailClosed", false, true, now), result);
        var marker = Assert.Single(diagnostics.GetSnapshot(default).Markers);
        Assert.Equal(new(StartupMarkerCode.PrivacyGateBlocked, now, "", "Ads", "privacyGateFailClosed"), marker);
    }

    [Fact]
    public void A_launch_payload_is_handed_out_once_and_only_at_its_gate()
    {
        var held = new LaunchContextPayload { OpaqueRouteCode = "shop" };
        var launch = new InertLaunchContextService(held);

        // Gate names are compared with case. The refused attempt hands out a payload with an empty
        // route code and leaves the held one in place for the next call.
        Assert.False(launch.TryConsume("hotupdateentrystarted", out var refused));
        Assert.True(launch.TryConsume("HotUpdateEntryStarted", out var taken));

        Assert.Equal(("", held), (refused.OpaqueRouteCode, taken));
        // Taking the payload empties the service, so there is nothing left to peek at or to clear.
        Assert.False(launch.TryPeek(out _));
        Assert.Equal(LaunchContextCleanupResult.NothingToClear, launch.Clear(LaunchContextClearReason.Manual));
    }

    [Fact]
    public async Task Without_an_sdk_a_cancelled_login_is_cancelled_but_a_purchase_still_gets_its_answer()
    {
        var (service, cancelled) = (new NoopCommercialService(" "), new CancellationToken(canceled: true));

        // The token is cancelled before the call, yet awaiting it must return a result rather than
        // throw, so that the caller learns the fate of its purchase intent.
        var purchase = await service.PurchaseAsync(new PurchaseFlowRequest("intent", "gems", "android", "data"), cancelled);

        Assert.True(service.LoginAsync(cancelled).IsCanceled);
        Assert.Equal(PurchaseFlowResult.Failed("intent", "gems", "android", "deferredSdkUnsupported", retryable: false), purchase);
    }
}
