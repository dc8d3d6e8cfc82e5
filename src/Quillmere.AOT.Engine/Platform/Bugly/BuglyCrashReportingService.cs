/*
 * Records start-up markers locally and passes logged errors to the crash reporter through a small
 * state machine. StartAfterFirstScreen moves it from Created to Started, and Tick then tries the
 * bridge until it is Ready, or gives up as Terminal. Once ready, the log handler queues errors
 * from whichever thread logs, while Tick sends changed context first and then a few reports.
 * Context set earlier is kept and goes out with the first ready tick. Markers and snapshots go to
 * the wrapped diagnostics in every phase.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.Framework;

namespace Quillmere.Platform.Bugly;

/// <summary>
/// Wraps the local diagnostics, and forwards logged errors with a little context to the host's crash reporter. It must never disturb the
/// start-up: it begins after the first screen, captures nothing before the reporter is ready, and stops for good at the first failure.
/// </summary>
public sealed class BuglyCrashReportingService : IPlatformDiagnosticsService, IDisposable
{
    private const string Channel = "[Quillmere.Bugly] ";
    private const long ConsentPollMs = 1000;
    private const int MaxContextValueLength = 200;
    /// <summary>
    /// Spreads a burst over frames: sixteen waiting reports take eight ticks to send.
    /// </summary>
    private const int MaxReportsPerTick = 2;

    private readonly IPlatformDiagnosticsService diagnostics;
    private readonly IBuglyBridge bridge;
    private readonly Func<long> nowMs;
    private readonly EngineConsole console = Engine.Current.Console;

    // Guards the context and the queue. The bridge is always called outside it.
    private readonly Lock sync = new();
    private readonly Dictionary<string, string> context = new(StringComparer.Ordinal);
    /// <summary>
    /// Set when a stored value changes and cleared when the pairs are copied for sending. It starts
    /// a resend of the whole context, not of the changed pair alone.
    /// </summary>
    private bool contextDirty;
    /// <summary>
    /// Null outside the Ready phase, which is how a late log callback learns that it has nothing to
    /// do.
    /// </summary>
    private CrashReportQueue? reports;

    private Phase phase = Phase.Created;
    /// <summary>
    /// The earliest clock reading at which Tick may call Initialize again. It starts at zero, so
    /// the first tick after the start tries at once.
    /// </summary>
    private long nextAttempt;

    /// <param name="nowMs">A monotonic clock; null for the engine's.</param>
    public BuglyCrashReportingService(IPlatformDiagnosticsService diagnostics, IBuglyBridge bridge, Func<long>? nowMs = null)
    {
        this.diagnostics = diagnostics ?? throw new ArgumentNullException(nameof(diagnostics));
        this.bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));
        this.nowMs = nowMs ?? MillisecondsOf(Engine.Current.Clock);
        SetContext("unity_version", Engine.Version);
    }

    private enum Phase
    {
        Created,
        Started,
        Ready,
        Terminal,
        Disposed,
    }

    public void RecordMarker(StartupMarker marker)
    {
        diagnostics.RecordMarker(marker);
        SetContext("startup_stage", marker.Code.ToString());
    }

    public DiagnosticsSnapshot GetSnapshot(DiagnosticsSnapshotRequest request) => diagnostics.GetSnapshot(request);

    public void SetContext(string key, string? value)
    {
        var stored = CrashReportQueue.Cut(value, MaxContextValueLength);
        lock (sync)
        {
            // An unchanged value does not mark the context dirty, so setting the same value every
            // frame costs no bridge calls. A missing key reads as null, which differs from an
            // empty string, so a first empty value is still stored.
            if (phase == Phase.Disposed || context.GetValueOrDefault(key) == stored)
                return;

            context[key] = stored;
            contextDirty = true;
        }
    }

    public void SetRuntimeContext(HotUpdateManifest? manifest)
    {
        if (manifest is null)
            return;

        SetContext("aot_version", manifest.aotVersion);
        SetContext("hotupdate_version", manifest.hotUpdateVersion);
        SetContext("resource_version", manifest.resourceVersion);
        SetContext("config_version", manifest.configVersion);
        SetContext("manifest_id", manifest.manifestId);
    }

    public void StartAfterFirstScreen()
    {
        if (phase != Phase.Created)
            return;

        // The phase has to change before Tick, which initialises the bridge only when Started.
        phase = Phase.Started;
        Tick();
    }

    /// <summary>To be called once per frame, on the main thread.</summary>
    public void Tick()
    {
        try
        {
            if (phase == Phase.Started && nowMs() >= nextAttempt)
                InitializeBridge();
            if (phase != Phase.Ready)
                return;

            SendChangedContext();
            SendReports();
        }
        catch (Exception)
        {
            // An exception from the bridge ends reporting here instead of reaching the frame loop.
            // Terminal has no way back to Started, so the bridge is not tried again.
            Disable(Phase.Terminal);
            Log.Warning(Channel + "Reporting unavailable; game continues.");
        }
    }

    public void Dispose()
    {
        if (phase == Phase.Disposed)
            return;

        // Capture stops before the bridge is released, and the Disposed phase keeps a later Tick
        // from using it.
        Disable(Phase.Disposed);
        bridge.Dispose();
    }

    private void InitializeBridge()
    {
        switch (bridge.Initialize())
        {
            case BuglyInitializationResult.WaitingForConsent:
                // Asks again about a second later: an answer at 250 ms allows the next attempt
                // from 1250 ms. The phase stays Started meanwhile.
                nextAttempt = nowMs() + ConsentPollMs;
                break;
            case BuglyInitializationResult.Ready:
                BeginCapture();
                break;
            case BuglyInitializationResult.Disabled:
                Disable(Phase.Terminal);
                Log.Info(Channel + "Disabled: configure QM_BUGLY_APP_ID to enable crash reporting.");
                break;
            default:
                Disable(Phase.Terminal);
                Log.Info(Channel + "Initialization failed; game startup continues.");
                break;
        }
    }

    private void BeginCapture()
    {
        lock (sync)
        {
            reports = new CrashReportQueue(windowStart: nowMs());
            phase = Phase.Ready;
        }

        // Subscribes after the queue exists, so the first entry captured already has somewhere to
        // go. Errors logged before this point are not reported.
        console.Logged += CaptureLog;
    }

    // Runs on whichever thread logs.
    private void CaptureLog(LogEntry entry)
    {
        if (entry.Level is not (LogLevel.Error or LogLevel.Assert or LogLevel.Exception))
            return;

        lock (sync)
            reports?.Offer(entry, nowMs());
    }

    private void SendChangedContext()
    {
        KeyValuePair<string, string>[] pairs;
        lock (sync)
        {
            // Copies the pairs and clears the flag under one lock. A value set while the copy is
            // being sent raises the flag again and goes out on the next tick.
            pairs = contextDirty ? [.. context] : [];
            contextDirty = false;
        }

        foreach (var (key, value) in pairs)
            bridge.SetContext(key, value);
    }

    private void SendReports()
    {
        // The pattern fails on null, so the loop ends at an empty queue as well as at the limit.
        // Each report leaves the queue before it is sent, so a failed send is not repeated.
        for (var sent = 0; sent < MaxReportsPerTick && TakeReport() is var (name, message, stack); sent++)
            bridge.ReportException(name, message, stack);
    }

    private CrashReportQueue.PendingReport? TakeReport()
    {
        lock (sync)
            return reports?.Take();
    }

    private void Disable(Phase finalPhase)
    {
        // A callback already running on another thread can outlast the unsubscription; it then
        // finds the queue null under the lock and drops its entry.
        console.Logged -= CaptureLog;
        lock (sync)
        {
            reports = null;
            phase = finalPhase;
        }
    }

    private static Func<long> MillisecondsOf(TimeProvider clock)
    {
        // Counts from construction, so readings start near zero and do not follow changes to the
        // wall clock.
        var origin = clock.GetTimestamp();
        return () => (long)clock.GetElapsedTime(origin).TotalMilliseconds;
    }
}
