/*
 * Describes one action that an actor plays, with its timing, speed and an optional loop setting.
 * Validate normalizes the ids and clamps the times in place, and the remaining values are kept as
 * stored.
 */
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>An action that an actor plays on the timeline.</summary>
public sealed class StoryStageActorActionClipAuthoring
{
    private const string DefaultClipId = "action_clip";
    private const string NotInIdentifiers = "/\\:*?\"<>| \t\r\n";

    [field: Stored] public int SourceOffsetMs { get; }
    [field: Stored] public float PlaybackSpeed { get; } = 1;
    [field: Stored] public bool HasLoopOverride { get; }
    [Stored] private readonly bool loopOverride = false;
    [field: Stored] public string? ClipId { get; private set; } = DefaultClipId;
    [field: Stored] public string? SegmentId { get; private set; }
    [field: Stored] public string? ActionId { get; private set; } = DefaultIds.IdleAction;
    [field: Stored, Limits(0)] public int TimelineStartMs { get; private set; }
    [field: Stored, Limits(1)] public int DurationMs { get; private set; } = 1000;
    [field: Stored] public string? Notes { get; }

    /// <summary>
    /// Null leaves looping undecided, whereas false is an explicit order not to loop.
    /// </summary>
    public bool? LoopOverride => HasLoopOverride ? loopOverride : null;

    public void Validate()
    {
        ClipId = NormalizeIdentifier(ClipId, DefaultClipId);
        SegmentId = NormalizeIdentifier(SegmentId, "");
        // Trimmed only: characters that are replaced in the clip and segment ids stay as they are
        // here.
        ActionId = ActionId.TrimmedOr(DefaultIds.IdleAction);
        TimelineStartMs = Math.Max(0, TimelineStartMs);
        DurationMs = Math.Max(1, DurationMs);
    }

    /// <summary>
    /// Trims first, then swaps each listed character for one underscore: " walk/left 01 " becomes
    /// "walk_left_01". Different ids can meet in one result, as "a/b" and "a:b" both give "a_b".
    /// </summary>
    private static string NormalizeIdentifier(string? value, string fallback) =>
        string.Concat(value.TrimmedOr(fallback).Select(character => NotInIdentifiers.Contains(character) ? '_' : character));
}
