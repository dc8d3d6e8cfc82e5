using System.Collections.ObjectModel;

namespace Quillmere.AOT.Platform;

/// <summary>Keeps the milestones of the start-up in the order they were reached.</summary>
public interface IPlatformDiagnosticsService
{
    void RecordMarker(StartupMarker marker);

    /// <summary>Copies of the markers and fields: later markers do not show up in it.</summary>
    DiagnosticsSnapshot GetSnapshot(DiagnosticsSnapshotRequest request);
}

public readonly record struct DiagnosticsSnapshotRequest(bool IncludeInternalFields, string? ReasonCode)
{
    public string ReasonCode { get => field ?? ""; init; } = ReasonCode ?? "";
}

public readonly record struct DiagnosticsSnapshot(IReadOnlyList<StartupMarker>? Markers, IReadOnlyDictionary<string, string>? Fields)
{
    public IReadOnlyList<StartupMarker> Markers { get => field ?? []; init; } = Markers ?? [];
    public IReadOnlyDictionary<string, string> Fields { get => field ?? ReadOnlyDictionary<string, string>.Empty; init; } =
        Fields ?? new Dictionary<string, string>();
}
