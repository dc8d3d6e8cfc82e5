/*
 * Collects markers in the order they arrive and the latest value of each field, and hands out both
 * through GetSnapshot.
 */
using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>The in-memory log of start-up markers and diagnostic fields. Main thread only.</summary>
public sealed class LocalPlatformDiagnosticsService : IPlatformDiagnosticsService
{
    private readonly List<StartupMarker> markers = [];
    private readonly Dictionary<string, string> fields = [];

    public void RecordMarker(StartupMarker marker) => markers.Add(marker);

    public void SetField(string? key, string? value)
    {
        // A blank key is ignored, and a null value is stored as empty text.
        if (!string.IsNullOrWhiteSpace(key)) fields[key] = value ?? "";
    }

    /// <summary>
    /// Copies both collections, so later recording does not change a snapshot already handed out.
    /// </summary>
    public DiagnosticsSnapshot GetSnapshot(DiagnosticsSnapshotRequest request) =>
        new(markers.ToArray(), new Dictionary<string, string>(fields));
}
