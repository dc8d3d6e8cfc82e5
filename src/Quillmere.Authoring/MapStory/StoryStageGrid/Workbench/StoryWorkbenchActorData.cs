/*
 * Holds one actor of an external story as plain data, so that it can live in the actors list of
 * StoryWorkbenchStoryData without a scene object.
 */
using System.Numerics;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>An actor of a story asset: the fields of a <see cref="StoryStageActorAuthoring"/>, and two for its preview.</summary>
public sealed class StoryWorkbenchActorData
{
    public string? castId = DefaultIds.Cast;
    public int authoringOrder;
    public string? segmentId;
    public string? actorId;
    public string? defaultActionId = DefaultIds.IdleAction;
    public GridCell gridPosition;
    public Vector3 initialRotationEuler;
    public bool initialHidden;
    public bool initialFlipX;
    public Vector2 visualOffset;
    public List<StoryStageActorStateEventAuthoring> stateEvents = [];
    public string? pathId = DefaultIds.ActorPath;
    public string? moveActionId = DefaultIds.MoveAction;
    public int timelineStartMs;
    /// <summary>
    /// With the other defaults, a new actor's move starts at 0 ms, lasts one second and has no grid
    /// points yet.
    /// </summary>
    public int durationMs = 1000;
    public List<GridCell> gridPoints = [];
    public List<StoryStageActorActionClipAuthoring> actionClips = [];
    public string? notes;
    /// <summary>
    /// Both preview fields start as neutral values; the types' own defaults would be a scale of
    /// zero and a quaternion that is no rotation.
    /// </summary>
    public Vector3 previewRootScale = Vector3.One;
    public Quaternion previewRootRotationOffset = Quaternion.Identity;
}
