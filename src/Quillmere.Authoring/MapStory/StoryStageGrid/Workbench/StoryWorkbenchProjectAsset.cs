using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>The settings and stories of one stage, moved out of its scene.</summary>
public sealed class StoryWorkbenchProjectAsset : DataAsset
{
    public const int CurrentStorageVersion = 1;

    [field: Stored] public int StorageVersion { get; } = CurrentStorageVersion;
    [field: Stored] public StoryWorkbenchStageSettings? Settings { get; } = new();
    [field: Stored] public IReadOnlyList<StoryWorkbenchStoryAsset?> Stories { get; } = [];
    [field: Stored] public IReadOnlyList<StoryWorkbenchCatalogEntry> Catalog { get; } = [];

    public string? MapId => Settings?.mapId;
}

/// <summary>What a stage with external stories answers in place of its own settings.</summary>
public sealed class StoryWorkbenchStageSettings
{
    public int authoringSchemaVersion = StoryStageGridAuthoringRoot.CurrentAuthoringSchemaVersion;
    public string? stageId = DefaultIds.Stage;
    public string? mapId;
    public string? mapGridSourceId;
    public string? mapBackgroundResourceId;
    public GridCell stageSize = StoryStageGridAuthoringRoot.DefaultStageSize;
    public List<GridCell> storyBlockedCells = [];
    public List<StoryStageGridMarkerAuthoring> bakedGridMarkers = [];
    public float cameraZoomScale = 1;
    public float actorScale = 1;
    public string? notes;
}

/// <summary>A project's summary of one story asset.</summary>
public sealed class StoryWorkbenchCatalogEntry
{
    public StoryWorkbenchStoryAsset? asset;
    public StoryStageStoryAuthoring story = new();
    public bool hasInitialCamera;
    public List<StoryStageSegmentAuthoring> segments = [];
    public List<StoryStageObjectStateClipAuthoring> objectStateClips = [];
}
