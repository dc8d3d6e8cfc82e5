/*
 * Stores one story per asset, with StoryWorkbenchStoryData holding the records that belong to it.
 * StoryStageGridAuthoringRoot reads these lists when its stories are external, and joins the same
 * list of several assets into one.
 */
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>One story with all its records.</summary>
public sealed class StoryWorkbenchStoryAsset : DataAsset
{
    public const int CurrentStorageVersion = 1;

    [field: Stored] public int StorageVersion { get; } = CurrentStorageVersion;
    [field: Stored] public StoryWorkbenchStoryData? Data { get; } = new();

    /// <summary>
    /// Null when the data or the story is missing, so an id can be asked for where reading the
    /// records through the root would throw.
    /// </summary>
    public string? StoryId => Data?.story?.StoryId;
}

public sealed class StoryWorkbenchStoryData
{
    public StoryStageStoryAuthoring story = new();
    public bool hasInitialCamera;
    public List<StoryStageSegmentAuthoring> segments = [];
    /// <summary>
    /// Plain actor data instead of scene components; the root has no redirecting property for it.
    /// </summary>
    public List<StoryWorkbenchActorData> actors = [];
    public List<StoryStagePathAuthoring> paths = [];
    public List<StoryStageMapSkinClipAuthoring> mapSkinClips = [];
    public List<StoryStageObjectStateClipAuthoring> objectStateClips = [];
    public List<StoryStagePropAuthoring> storyProps = [];
    public List<StoryStagePropStateEventAuthoring> propStateEvents = [];
    public List<StoryStageCameraCueAuthoring> cameraCues = [];
    public List<StoryStageDialogueClipAuthoring> dialogueClips = [];
    public List<StoryStageAudioClipAuthoring> audioClips = [];
    public List<StoryStageWaitCueAuthoring> waitCues = [];
    public List<StoryStageEffectCueAuthoring> effectCues = [];
}
