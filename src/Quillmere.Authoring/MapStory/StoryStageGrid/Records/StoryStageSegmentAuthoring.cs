/*
 * Describes one segment of a story: its place in the order, its stage and dialogue, and how long
 * each part runs. Validate normalizes the record in place, where null ids become empty and
 * negative numbers become 0. It never fills in a missing id from elsewhere.
 */
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

public enum StoryStageSegmentKind
{
    Stage = 0,
    Dialogue = 1,
    Mixed = 2,
    MainlinePlaceholder = 3,
}

/// <summary>One segment of a story. Clips and cues name it by its id and are placed on its timeline in milliseconds.</summary>
public sealed class StoryStageSegmentAuthoring
{
    [field: Stored] public string? StoryId { get; private set; } = DefaultIds.Story;
    [field: Stored] public string? SegmentId { get; private set; } = "seg_001";
    [field: Stored] public string? DisplayName { get; private set; } = "Segment 1";
    [field: Stored] public StoryStageSegmentKind SegmentKind { get; } = StoryStageSegmentKind.Mixed;
    [field: Stored] public int Order { get; private set; } = 10;
    [field: Stored] public string? StageId { get; private set; } = DefaultIds.Stage;
    [field: Stored] public string? DialogueId { get; private set; }
    [field: Stored, Limits(0)] public int StageDurationMs { get; private set; } = 1000;
    /// <summary>
    /// By default the dialogue starts at 1000, just as the stage part ends, and with its 2000 runs
    /// until 3000.
    /// </summary>
    [field: Stored, Limits(0)] public int DialogueStartMs { get; private set; } = 1000;
    [field: Stored, Limits(0)] public int DialogueDurationMs { get; private set; } = 2000;
    [field: Stored] public bool AutoContinue { get; } = true;
    [field: Stored] public bool WaitForClickAfterSegment { get; }
    [field: Stored] public string? Notes { get; }

    /// <param name="fallbackStageId">Not applied: a blank identifier stays blank.</param>
    public void Validate(string? fallbackStageId)
    {
        StoryId ??= "";
        SegmentId ??= "";
        // Has to follow the SegmentId line, which rules out null for this fallback. With id
        // "seg_001", a blank name becomes "seg_001".
        DisplayName = DisplayName.TrimmedOr(SegmentId);
        StageId ??= "";
        DialogueId ??= "";
        Order = Math.Max(0, Order);
        // Zero is allowed, unlike in the clips with a minimum of 1, so a segment can go without a
        // stage part.
        StageDurationMs = Math.Max(0, StageDurationMs);
        DialogueStartMs = Math.Max(0, DialogueStartMs);
        DialogueDurationMs = Math.Max(0, DialogueDurationMs);
    }
}
