/*
 * Describes the timed movement of one actor through grid cells, with the action played on the way
 * and the rule for its facing. Validate repairs the record in place: null ids become empty, a
 * blank action becomes the default move action and the times are clamped.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>
/// Keep is 0 and thus the mode of a path whose facing was never set.
/// </summary>
public enum StoryStagePathFacingModeAuthoring
{
    [Caption("保持")] Keep = 0,
    [Caption("自动（原向朝右）")] Auto = 1,
    [Caption("固定原向")] Original = 2,
    [Caption("固定翻转")] Flipped = 3,
}

/// <summary>A timed movement of one actor.</summary>
public sealed class StoryStagePathAuthoring
{
    [field: Stored] public string? PathId { get; private set; }
    [field: Stored] public string? SegmentId { get; private set; }
    [field: Stored] public string? CastId { get; private set; }
    [field: Stored] public IReadOnlyList<GridCell> GridPoints { get; private set; } = [];
    [field: Stored] public IReadOnlyList<GridCell> VisualGridPoints { get; } = [];
    /// <summary>
    /// Uses Vector2 instead of GridCell, so its points can lie between cells.
    /// </summary>
    [field: Stored] public IReadOnlyList<Vector2> MotionGridPoints { get; } = [];
    [field: Stored] public string? MoveActionId { get; private set; } = DefaultIds.MoveAction;

    [field: Hint("自动：原向视为朝右，向左水平翻转；纯竖直段保持。固定模式在路径开始时设置朝向，显式事件仍可覆盖。")]
    [field: Stored] public StoryStagePathFacingModeAuthoring FacingMode { get; }

    [field: Stored, Limits(0)] public int TimelineStartMs { get; private set; }
    [field: Stored, Limits(1)] public int DurationMs { get; private set; } = 1000;
    [field: Stored] public string? Notes { get; }

    public void Validate()
    {
        SegmentId ??= "";
        CastId ??= "";
        PathId ??= "";
        MoveActionId = MoveActionId.TrimmedOr(DefaultIds.MoveAction);
        TimelineStartMs = Math.Max(0, TimelineStartMs);
        DurationMs = Math.Max(1, DurationMs);
        // Stored data can leave this null despite the declared type, so it becomes an empty path.
        GridPoints ??= [];
    }
}
