using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

public enum LaunchStage
{
    Engine = 0,
    UpdateCheck = 1,
    Download = 2,
    OpeningFilm = 3,
    SdkLogin = 4,
    ServerList = 5,
    EnterGame = 6,
}

/// <summary>
/// The milestones of one launch, queued for the gameplay module's analytics. Each stage is recorded once, and nothing after
/// <see cref="LaunchStage.EnterGame"/>. Safe on any thread.
/// </summary>
public sealed class StartupLaunchStages
{
    private readonly HashSet<LaunchStage> reached = [];
    private readonly Queue<Observation> pending = [];
    private readonly SynchronizationContext? context = SynchronizationContext.Current;
    private readonly TimeProvider clock;
    private readonly long startedAt;

    public StartupLaunchStages(TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        startedAt = this.clock.GetTimestamp();
    }

    /// <summary>An observation was queued. Raised on the thread that began the launch.</summary>
    public event Action? Changed;

    public static StartupLaunchStages? Current { get; private set; }

    public string LaunchId { get; } = NewId();

    public static void Begin(TimeProvider? clock = null)
    {
        Current = new(clock);
        Current.Reach(LaunchStage.Engine);
    }

    /// <summary>Reaches <see cref="LaunchStage.Download"/> when the location is on the network.</summary>
    public static void ReachRemoteDownload(string? url)
    {
        if (RuntimeUrlUtility.TryParseAbsoluteUri(url, out var uri) && uri.Scheme is "http" or "https")
            Current?.Reach(LaunchStage.Download);
    }

    public void Reach(LaunchStage stage)
    {
        if (TryRecord(stage)) RaiseChanged();
    }

    /// <summary>Removes the oldest observation.</summary>
    public bool TryTake(out Observation row)
    {
        lock (pending) return pending.TryDequeue(out row);
    }

    private bool TryRecord(LaunchStage stage)
    {
        lock (pending)
        {
            if (reached.Contains(LaunchStage.EnterGame) || !reached.Add(stage)) return false;

            var costMs = stage == LaunchStage.Engine ? 0 : (long)clock.GetElapsedTime(startedAt).TotalMilliseconds;
            pending.Enqueue(new(stage, costMs, reached.Contains(LaunchStage.Download), clock.GetUtcNow()));
            return true;
        }
    }

    private void RaiseChanged()
    {
        if (Changed is not { } handlers) return;

        if (context is null || context == SynchronizationContext.Current) handlers();
        else context.Post(_ => Changed?.Invoke(), null);
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    public readonly record struct Observation
    {
        internal Observation(LaunchStage stage, long costMs, bool downloading, DateTimeOffset recordedAt)
        {
            Stage = stage;
            CostMs = costMs;
            RecordedAtMs = recordedAt.ToUnixTimeMilliseconds();
            DownloadStarted = downloading;
            EventId = NewId();
        }

        public LaunchStage Stage { get; }

        /// <summary>Milliseconds since the launch began.</summary>
        public long CostMs { get; }

        /// <summary>Unix milliseconds.</summary>
        public long RecordedAtMs { get; }

        /// <summary>The launch had reached <see cref="LaunchStage.Download"/> by then.</summary>
        public bool DownloadStarted { get; }

        public string EventId => field ?? "";
    }
}
