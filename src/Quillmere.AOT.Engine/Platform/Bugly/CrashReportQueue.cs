/*
 * Filters errors on the way in and hands them out in order of arrival. Offer starts a new window
 * when the old one has run out, checks the limits, shortens the texts and then drops duplicates;
 * Take removes one report or returns null. There is no locking here, so callers have to serialise
 * access, as BuglyCrashReportingService does with its lock.
 */
using Quillmere.Framework;

namespace Quillmere.Platform.Bugly;

/// <summary>The reports waiting to be sent. It bounds their number, size and rate, and admits the same error once per minute.</summary>
internal sealed class CrashReportQueue(long windowStart)
{
    private const int MaxPendingReports = 16;
    private const int MaxReportsPerMinute = 20;
    private const long WindowMs = 60_000;
    private const int MaxMessageLength = 2048;
    private const int MaxStackLength = 8192;
    private const int MaxTypeNameLength = 128;

    private readonly Queue<PendingReport> pending = new();
    private readonly HashSet<string> admitted = new(StringComparer.Ordinal);

    public static string Cut(string? text, int maxLength) => text?.Length > maxLength ? text[..maxLength] : text ?? "";

    public void Offer(LogEntry entry, long nowMs)
    {
        // With a window begun at 5,000, an entry at 65,000 opens the next one. Reports still
        // pending stay queued.
        if (nowMs - windowStart >= WindowMs)
        {
            windowStart = nowMs;
            admitted.Clear();
        }

        // An entry refused here is not added to the admitted set, so the same error can still get
        // in once there is room.
        if (pending.Count >= MaxPendingReports || admitted.Count >= MaxReportsPerMinute)
            return;

        var message = Cut(entry.Message, MaxMessageLength);
        var stack = Cut(entry.StackTrace, MaxStackLength);
        // The key uses the shortened texts, so errors that differ only beyond the cut count as the
        // same.
        if (admitted.Add($"{entry.Level}\n{message}\n{stack}"))
            pending.Enqueue(new PendingReport(NameOf(entry.Level, message), message, stack));
    }

    public PendingReport? Take() => pending.TryDequeue(out var report) ? report : null;

    // An exception's message starts with the name of its type.
    private static string NameOf(LogLevel level, string message) =>
        level == LogLevel.Exception && message.IndexOf(':') is >= 1 and <= MaxTypeNameLength and var colon
            ? message[..colon]
            : "Unity" + level;

    public readonly record struct PendingReport(string Name, string Message, string Stack);
}
