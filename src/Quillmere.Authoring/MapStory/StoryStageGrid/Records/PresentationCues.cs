/*
 * Describes four kinds of timeline entry: dialogue, audio, waits and effects. Each names its
 * segment by id and starts at a time in milliseconds, and all but the wait also carry a duration.
 * The properties read the fields at the moment of the call, so an edit shows at once. Values pass
 * through as stored: a null id stays null and a negative time stays negative, so readers have to
 * expect both.
 */
using System.Numerics;

namespace Quillmere.Authoring.MapStory;

// The tools edit these four directly, so their fields are public. The properties let them be read like every other record.

public sealed class StoryStageDialogueClipAuthoring
{
    public string? clipId;
    public string? segmentId;
    public string? dialogueRef;
    public int timelineStartMs;
    public int durationMs = 2000;
    /// <summary>
    /// Free text rather than an enum, so a spelling unknown to the reader can be stored here.
    /// </summary>
    public string? continueMode = "Auto";

    public string? ClipId => clipId;
    public string? SegmentId => segmentId;
    public string? DialogueRef => dialogueRef;
    public int TimelineStartMs => timelineStartMs;
    public int DurationMs => durationMs;
    public string? ContinueMode => continueMode;
}

public sealed class StoryStageAudioClipAuthoring
{
    public string? clipId;
    public string? segmentId;
    public string? resourceId;
    public string? targetCastId;
    public int timelineStartMs;
    public int durationMs = 1000;
    public int sourceOffsetMs;
    /// <summary>
    /// Fades are stored independently of each other and of durationMs: 600 in and 600 out are
    /// accepted for a clip of 1000, although they overlap.
    /// </summary>
    public int fadeInMs;
    public int fadeOutMs;
    public float volume = 1;
    public bool loop;

    public string? ClipId => clipId;
    public string? SegmentId => segmentId;
    public string? ResourceId => resourceId;
    public string? TargetCastId => targetCastId;
    public int TimelineStartMs => timelineStartMs;
    public int DurationMs => durationMs;
    public int SourceOffsetMs => sourceOffsetMs;
    public int FadeInMs => fadeInMs;
    public int FadeOutMs => fadeOutMs;
    public float Volume => volume;
    public bool Loop => loop;
}

/// <summary>A point on the timeline where playback waits.</summary>
public sealed class StoryStageWaitCueAuthoring
{
    /// <summary>
    /// A wait has no duration field, because it marks only the instant at which playback stops, not
    /// how long it stays stopped.
    /// </summary>
    public string? cueId;
    public string? segmentId;
    public int timelineStartMs;

    public string? CueId => cueId;
    public string? SegmentId => segmentId;
    public int TimelineStartMs => timelineStartMs;
}

/// <summary>A visual effect, attached to an actor, a slot or a stateful object of the map.</summary>
public sealed class StoryStageEffectCueAuthoring
{
    public string? cueId;
    public string? segmentId;
    public string? resourceId;
    /// <summary>
    /// The three targets are separate fields and do not clear one another. Code that moves an
    /// effect from an actor to a slot has to empty this one itself.
    /// </summary>
    public string? targetCastId;
    public string? targetSlotId;
    public string? targetObjectKey;
    public int timelineStartMs;
    public int durationMs = 1000;
    public string? space = "World";
    public string? loopMode = "Inherit";
    public bool isCutscene;
    public string? animationName;
    public float playbackSpeed = 1;
    public Vector3 offset;
    /// <summary>
    /// One factor for the whole effect, starting at 1 for its natural size. Mirroring is left to
    /// flipX and flipY.
    /// </summary>
    public float scale = 1;
    public bool flipX;
    public bool flipY;
    public uint randomSeed;

    public string? CueId => cueId;
    public string? SegmentId => segmentId;
    public string? ResourceId => resourceId;
    public string? TargetCastId => targetCastId;
    public string? TargetSlotId => targetSlotId;
    public string? TargetObjectKey => targetObjectKey;
    public int TimelineStartMs => timelineStartMs;
    public int DurationMs => durationMs;
    public string? Space => space;
    public string? LoopMode => loopMode;
    public bool IsCutscene => isCutscene;
    public string? AnimationName => animationName;
    public float PlaybackSpeed => playbackSpeed;
    public Vector3 Offset => offset;
    public float Scale => scale;
    public bool FlipX => flipX;
    public bool FlipY => flipY;
    public uint RandomSeed => randomSeed;
}
