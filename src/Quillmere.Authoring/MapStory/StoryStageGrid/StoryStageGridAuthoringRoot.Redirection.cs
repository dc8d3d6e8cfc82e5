/*
 * Answers reads of the stage's settings and story records from one of two places, chosen anew on
 * each read by UsesExternalStories: the component's own stored fields, or the project asset.
 * Single settings come through Settings, and the per-story lists come through Redirect, which
 * joins the lists of the project's stories in project order. Both go through Project, so a lost
 * project reference throws on the first read instead of yielding empty data.
 */
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

// With external stories these properties answer from the project asset or throw. What is left in the scene is stale by then,
// so it never stands in for a project that has gone missing.
public sealed partial class StoryStageGridAuthoringRoot
{
    private const string ProjectMissing = "WORKBENCH_SOURCE_MISSING: 剧情已迁出场景，但独立 SO 引用丢失。请恢复剧情目录引用，不能回退为空场景数据。";
    private const string StoryMissing = "WORKBENCH_STORY_ASSET_MISSING: 剧情目录存在失效的 Story SO 引用。";

    /// <summary>
    /// The two sources start at different versions: the stored field at 1, the external settings at
    /// 3.
    /// </summary>
    public int AuthoringSchemaVersion => UsesExternalStories ? Settings.authoringSchemaVersion : authoringSchemaVersion;

    public string? StageId => UsesExternalStories ? Settings.stageId : stageId;

    public GridCell StageSize => UsesExternalStories ? Settings.stageSize : stageSize;

    public string? MapGridSourceId => UsesExternalStories ? Settings.mapGridSourceId : mapGridSourceId;

    public string? MapBackgroundResourceId => UsesExternalStories ? Settings.mapBackgroundResourceId : mapBackgroundResourceId;

    public IReadOnlyList<GridCell> StoryBlockedCells => UsesExternalStories ? Settings.storyBlockedCells : storyBlockedCells;

    public IReadOnlyList<StoryStageGridMarkerAuthoring> BakedGridMarkers =>
        UsesExternalStories ? Settings.bakedGridMarkers : bakedGridMarkers;

    public float CameraZoomScale => UsesExternalStories ? Settings.cameraZoomScale : cameraZoomScale;

    public float ActorScale => UsesExternalStories ? Settings.actorScale : actorScale;

    public string? Notes => UsesExternalStories ? Settings.notes : notes;

    /// <summary>
    /// An asset holds one story, so the selector wraps it in a list of one: three assets give three
    /// stories.
    /// </summary>
    public IReadOnlyList<StoryStageStoryAuthoring> Stories => Redirect(stories, data => [data.story]);

    public IReadOnlyList<StoryStageSegmentAuthoring> Segments => Redirect(segments, data => data.segments);

    public IReadOnlyList<StoryStagePathAuthoring> Paths => Redirect(paths, data => data.paths);

    public IReadOnlyList<StoryStageMapSkinClipAuthoring> MapSkinClips => Redirect(mapSkinClips, data => data.mapSkinClips);

    public IReadOnlyList<StoryStageObjectStateClipAuthoring> ObjectStateClips => Redirect(objectStateClips, data => data.objectStateClips);

    public IReadOnlyList<StoryStagePropAuthoring> StoryProps => Redirect(storyProps, data => data.storyProps);

    public IReadOnlyList<StoryStagePropStateEventAuthoring> PropStateEvents => Redirect(propStateEvents, data => data.propStateEvents);

    public IReadOnlyList<StoryStageCameraCueAuthoring> CameraCues => Redirect(cameraCues, data => data.cameraCues);

    public IReadOnlyList<StoryStageDialogueClipAuthoring> DialogueClips => Redirect(dialogueClips, data => data.dialogueClips);

    public IReadOnlyList<StoryStageAudioClipAuthoring> AudioClips => Redirect(audioClips, data => data.audioClips);

    public IReadOnlyList<StoryStageWaitCueAuthoring> WaitCues => Redirect(waitCues, data => data.waitCues);

    public IReadOnlyList<StoryStageEffectCueAuthoring> EffectCues => Redirect(effectCues, data => data.effectCues);

    /// <summary>
    /// A reference to an asset that is no longer alive counts as missing, just like null.
    /// </summary>
    private StoryWorkbenchProjectAsset Project =>
        AuthoringProject is { IsAlive: true } project ? project : throw new InvalidOperationException(ProjectMissing);

    // A project stored without settings is still there: it answers what the settings of a new project hold.
    private StoryWorkbenchStageSettings Settings => Project.Settings ?? new();

    /// <summary>
    /// One null, dead or dataless entry makes the whole read throw; skipping it would hand callers
    /// a list that silently lacks a story.
    /// </summary>
    private static StoryWorkbenchStoryData DataOf(StoryWorkbenchStoryAsset? asset) =>
        asset is { IsAlive: true, Data: { } data } ? data : throw new InvalidOperationException(StoryMissing);

    /// <summary>
    /// The external answer is a new array on each read, while the embedded one is the live list.
    /// ToArray runs the selection at once, so a broken asset throws here and not later during
    /// enumeration. Two assets with 2 and 3 segments give 5, the first asset's at indices 0 and 1;
    /// a null list adds nothing.
    /// </summary>
    private IReadOnlyList<T> Redirect<T>(List<T> embedded, Func<StoryWorkbenchStoryData, List<T>?> select) =>
        UsesExternalStories ? (Project.Stories ?? []).SelectMany(asset => select(DataOf(asset)) ?? []).ToArray() : embedded;
}
