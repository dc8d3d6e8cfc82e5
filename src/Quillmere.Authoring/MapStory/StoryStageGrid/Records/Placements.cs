/*
 * Holds two read-only records for what stands on the stage grid: actors present from the start,
 * and baked markers with their cell and a world position for preview.
 */
using System.Numerics;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>An actor that is on the stage from the start.</summary>
public sealed class StoryStageActorSpawnAuthoring
{
    [field: Stored] public string? CastId { get; }
    [field: Stored] public string? ActorId { get; }
    /// <summary>
    /// Falls back to the same idle action that StoryStageActorAuthoring and the action clips start
    /// with.
    /// </summary>
    [field: Stored] public string? DefaultActionId { get; } = DefaultIds.IdleAction;
    [field: Stored] public GridCell GridPosition { get; }
    [field: Stored] public Vector2 VisualOffset { get; }
    [field: Stored] public string? Notes { get; }
}

/// <summary>A marker baked onto the stage's grid.</summary>
public sealed class StoryStageGridMarkerAuthoring
{
    [field: Stored] public string? MarkerId { get; }
    [field: Stored] public MapMarkerType MarkerType { get; }
    [field: Stored] public GridCell GridPosition { get; }
    [field: Stored] public Vector3 WorldPositionPreview { get; }
    [field: Stored] public string? SourceRef { get; }
}
