/*
 * Describes two timeline clips, one that switches a map slot to another state or skin and one that
 * changes an object's status. Both name their segment by id and count time in milliseconds. The
 * skin clip can be normalized in place through Validate, while the object clip exposes getters
 * only.
 */
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>A slot of the map switches to another state or skin.</summary>
public sealed class StoryStageMapSkinClipAuthoring
{
    [field: Stored] public string? ClipId { get; private set; } = "map_skin_clip";
    [field: Stored] public string? SegmentId { get; private set; }
    [field: Stored] public string? SlotId { get; private set; }
    [field: Stored] public string? StateId { get; private set; } = "decorated";
    [field: Stored] public string? SkinId { get; private set; }
    [field: Stored, Limits(0)] public int TimelineStartMs { get; private set; }
    [field: Stored, Limits(1)] public int DurationMs { get; private set; } = 1000;
    [field: Stored] public bool PlayAppear { get; } = true;
    [field: Stored] public bool FocusAfterApply { get; }
    [field: Stored] public string? Notes { get; }

    /// <summary>
    /// Ids only lose their null and are otherwise kept as written. Running this again on its own
    /// result changes nothing.
    /// </summary>
    public void Validate()
    {
        ClipId ??= "";
        SegmentId ??= "";
        SlotId ??= "";
        StateId ??= "";
        SkinId = SkinId.TrimmedOr("");
        TimelineStartMs = Math.Max(0, TimelineStartMs);
        // A clip lasts at least one millisecond, so 0 or -50 becomes 1, while a start of -50
        // becomes 0.
        DurationMs = Math.Max(1, DurationMs);
    }
}

/// <summary>A stateful object of the map changes its status.</summary>
public sealed class StoryStageObjectStateClipAuthoring
{
    [field: Stored] public string? ClipId { get; } = "object_state_001";
    [field: Stored] public string? SegmentId { get; } = "";
    [field: Stored] public string? ObjectKey { get; } = "";
    [field: Stored] public int FromStatus { get; }
    [field: Stored] public int ToStatus { get; }
    [field: Stored, Limits(0)] public int TimelineStartMs { get; }
    /// <summary>
    /// May be 0, unlike the skin clip's duration, for a change that takes no time.
    /// </summary>
    [field: Stored, Limits(0)] public int DurationMs { get; } = 300;
    [field: Stored] public bool HasPreviewFromStatusOverride { get; }
    [Stored] private readonly int previewFromStatusOverride = 0;

    /// <summary>
    /// Null means that there is no override, which keeps that case apart from an override to status
    /// 0.
    /// </summary>
    public int? PreviewFromStatusOverride => HasPreviewFromStatusOverride ? previewFromStatusOverride : null;
}
