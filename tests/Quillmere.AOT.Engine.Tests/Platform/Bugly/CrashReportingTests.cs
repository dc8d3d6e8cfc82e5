/*
 * Checks how logged errors and startup context reach the host's crash reporter. Start registers
 * the diagnostics service and then begins reporting; from there the test engine's frames and clock
 * drive the consent polling and the sending of queued errors. The scripted host records
 * initializations, context values and reports, while its state and failure switch decide which
 * path is taken.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Platform;
using Quillmere.Platform.Bugly;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class CrashReportingTests
{
    private readonly ScriptedCrashHost host = new();
    private readonly ServiceRegistry services = new();

    [Fact]
    public void Consent_is_polled_once_a_second_and_nothing_from_before_it_is_reported_but_the_context()
    {
        using var test = new TestEngine();
        host.State = CrashReportingState.WaitingForConsent;
        var diagnostics = Start(test);
        diagnostics.RecordMarker(new StartupMarker(StartupMarkerCode.BusinessReady, 0, "", "", ""));
        BuglyCrashReportingHost.SetRuntimeContext(services, new HotUpdateManifest { manifestId = new string('m', 300) });
        Log.Error("too early");
        host.State = CrashReportingState.Ready;

        // One millisecond short of the interval the host has not been asked again, although it is
        // already ready; the next millisecond brings the second poll.
        test.Advance(TimeSpan.FromMilliseconds(999));
        Assert.Equal(1, host.Initializations);
        Assert.Empty(host.Context);

        test.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(7, host.Context.Count);
        Assert.Contains(("startup_stage", "BusinessReady"), host.Context);
        Assert.Contains(("manifest_id", new string('m', 200)), host.Context);
        Assert.Single(diagnostics.GetSnapshot(default).Markers);

        // Both identifiers are cut to the same 200 characters, so the new value equals the one
        // already sent and the count stays at 7.
        BuglyCrashReportingHost.SetRuntimeContext(services, new HotUpdateManifest { manifestId = new string('m', 250) });
        test.Step();
        Assert.Equal(7, host.Context.Count);
        Assert.Empty(host.Reports);
    }

    /// <summary>
    /// For an exception the name is the text before the first colon, or UnityException if that is
    /// empty. Errors and asserts get a fixed name even when the message has a colon, and a warning
    /// is not reported.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Exception, "IOException: disk: full", "IOException")]
    [InlineData(LogLevel.Exception, ": nameless", "UnityException")]
    [InlineData(LogLevel.Error, "Stage: failed", "UnityError")]
    [InlineData(LogLevel.Assert, "broken", "UnityAssert")]
    [InlineData(LogLevel.Warning, "odd", null)]
    public void Errors_from_any_thread_are_named_and_cut(LogLevel level, string message, string? name)
    {
        using var test = new TestEngine();
        Start(test);

        test.Await(Task.Run(() => test.Engine.Console.Write(new LogEntry(level, message.PadRight(3000), new string('s', 9000)))));
        test.Step();

        Assert.Equal(name is null ? [] : [(name, message.PadRight(2048), new string('s', 8192))], host.Reports);
    }

    [Fact]
    public void Reports_are_limited_per_frame_in_the_queue_and_per_minute()
    {
        using var test = new TestEngine();
        Start(test);

        // Thirty different messages are logged twice each, but repeats are dropped. One frame
        // sends two reports, and the queue holds 16, so messages 16 to 29 are lost and further
        // frames bring nothing more.
        LogErrorsTwice(count: 30);
        test.Step();
        Assert.Equal(["0", "1"], host.Reports.Select(report => report.Message));
        test.Step(20);
        Assert.Equal(16, host.Reports.Count);

        LogErrorsTwice(count: 30);
        test.Step(20);
        // Messages 0 to 15 are repeats within the minute and are dropped. Four more reports reach
        // the limit of 20 a minute, and the rest are discarded.
        Assert.Equal(["16", "17", "18", "19"], host.Reports.Skip(16).Select(report => report.Message));

        test.Advance(TimeSpan.FromMinutes(1));
        LogErrorsTwice(count: 1);
        test.Step(20);
        // A minute later message 0 is accepted again, once for its two entries: 16 + 4 + 1 = 21.
        Assert.Equal(21, host.Reports.Count);

        static void LogErrorsTwice(int count)
        {
            for (var error = 0; error < 2 * count; error++)
                Log.Error($"{error / 2}");
        }
    }

    [Theory]
    [InlineData(CrashReportingState.Disabled, "Disabled: configure QM_BUGLY_APP_ID to enable crash reporting.")]
    [InlineData(CrashReportingState.Failed, "Initialization failed; game startup continues.")]
    [InlineData(CrashReportingState.Ready, "Reporting unavailable; game continues.")]
    [InlineData(null, "Reporting unavailable; game continues.")]
    public void Any_failure_ends_reporting_for_good_after_one_line(CrashReportingState? state, string line)
    {
        using var test = new TestEngine();
        (host.State, host.FailsToReport) = (state ?? CrashReportingState.Ready, true);
        Start(test, hostHasReporter: state is not null);
        Log.Error("first");
        Log.Error("second");
        test.Step();

        (host.State, host.FailsToReport) = (CrashReportingState.Ready, false);
        // The host would now accept reports, so an empty list at the end shows that a service
        // which has failed does not start again.
        Log.Error("third");
        test.Advance(TimeSpan.FromMinutes(1));

        Assert.Equal("[Quillmere.Bugly] " + line, Assert.Single(test.Entries, entry => entry.Level != LogLevel.Error).Message);
        // Without a reporter there is nothing to initialize; in the other cases the single call
        // shows that a further minute brings no new poll.
        Assert.Equal(state is null ? 0 : 1, host.Initializations);
        Assert.Empty(host.Reports);
    }

    [Fact]
    public void A_second_boot_shares_the_live_service_until_its_host_is_destroyed()
    {
        using var test = new TestEngine();
        var first = Start(test);
        Assert.Same(first, Start(test));

        Assert.Single(test.Engine.Scenes.Roots, root => root.Name == "QuillmereCrashReporting").Destroy();
        test.Step();

        Assert.NotSame(first, Start(test));
        // The shared boot adds no initialization; the first service and its replacement account
        // for the two.
        Assert.Equal(2, host.Initializations);
    }

    private IPlatformDiagnosticsService Start(TestEngine test, bool hostHasReporter = true)
    {
        test.Engine.Host.CrashReporting = hostHasReporter ? host : null;
        var diagnostics = BuglyCrashReportingHost.Register(services, new LocalPlatformDiagnosticsService());
        BuglyCrashReportingHost.StartAfterFirstScreen(services);
        return diagnostics;
    }

    private sealed class ScriptedCrashHost : IHostCrashReporting
    {
        public CrashReportingState State { get; set; } = CrashReportingState.Ready;

        public bool FailsToReport { get; set; }

        public int Initializations { get; private set; }

        public List<(string Key, string Value)> Context { get; } = [];

        public List<(string Name, string Message, string Stack)> Reports { get; } = [];

        public CrashReportingState Initialize()
        {
            Initializations++;
            return State;
        }

        public void SetContext(string key, string value) => Context.Add((key, value));

        /// <summary>
        /// The throw is evaluated before Add runs, so a refused report leaves no entry.
        /// </summary>
        public void ReportException(string name, string message, string stack) =>
            Reports.Add(FailsToReport ? throw new HostException("Refused.") : (name, message, stack));
    }
}
