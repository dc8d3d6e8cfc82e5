/*
 * Holds what is authored for one actor on the stage: its starting pose, state events, one path and
 * its action clips. Most values are read-only here, and the methods edit just the starting cell
 * and the path's cells. Path edits work at the end of the list or clear it whole, and they accept
 * a path that is null or empty.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>One actor, placed below a stage's actor layer.</summary>
[Menu("Quillmere/Map Story/Story Stage Actor")]
public sealed class StoryStageActorAuthoring : AuthoringComponent
{
    [field: Heading("Actor")]
    [field: Stored] public string? CastId { get; } = DefaultIds.Cast;

    [field: Stored] public int AuthoringOrder { get; }
    [field: Stored] public string? SegmentId { get; }
    [field: Stored] public string? ActorId { get; }
    [field: Stored] public string? DefaultActionId { get; } = DefaultIds.IdleAction;
    [field: Stored] public GridCell GridPosition { get; private set; }
    [field: Stored] public Vector3 InitialRotationEuler { get; }
    [field: Stored] public bool InitialHidden { get; }

    [field: Hint("只水平镜像角色画面，不改变网格位置、视觉偏移或逻辑旋转。")]
    [field: Stored] public bool InitialFlipX { get; }

    [field: Stored] public Vector2 VisualOffset { get; }

    [field: Heading("State Events")]
    [field: Stored] public IReadOnlyList<StoryStageActorStateEventAuthoring> StateEvents { get; } = [];

    [field: Heading("Path")]
    [field: Stored] public string? PathId { get; } = DefaultIds.ActorPath;

    [field: Stored] public string? MoveActionId { get; } = DefaultIds.MoveAction;
    [field: Stored, Limits(0)] public int TimelineStartMs { get; }
    [field: Stored, Limits(1)] public int DurationMs { get; } = 1000;
    [Stored] private List<GridCell> gridPoints = [];

    [field: Heading("Actions")]
    [field: Stored] public IReadOnlyList<StoryStageActorActionClipAuthoring> ActionClips { get; } = [];

    [field: Heading("Notes")]
    [field: Stored] public string? Notes { get; }

    /// <summary>
    /// Hands out the list itself, not a copy, so later path edits show through. Take a copy before
    /// editing the path inside a loop over it.
    /// </summary>
    public IReadOnlyList<GridCell> GridPoints => gridPoints;

    /// <summary>
    /// Moves the starting cell only. The path's points stay where they are.
    /// </summary>
    public void SetGridPosition(GridCell value) => GridPosition = value;

    /// <summary>Does nothing when the path already ends in that cell.</summary>
    public void AppendPathPoint(GridCell value)
    {
        // The pattern fails on null and on an empty list, so a first point is always added. After
        // A, B another B is ignored, but A is added and gives A, B, A.
        if (gridPoints is not [.., var last] || last != value)
            (gridPoints ??= []).Add(value);
    }

    public void RemoveLastPathPoint()
    {
        // Matches a list with at least one element, so the index below cannot become -1, and null
        // is passed over too.
        if (gridPoints is [_, ..])
            gridPoints.RemoveAt(gridPoints.Count - 1);
    }

    /// <summary>
    /// Empties the same list object, so a reader holding GridPoints sees the path vanish as well.
    /// </summary>
    public void ClearPath() => gridPoints?.Clear();
}
