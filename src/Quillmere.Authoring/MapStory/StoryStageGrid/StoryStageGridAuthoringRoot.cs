/*
 * Keeps the stored side of a story stage: its settings, references into the scene and the embedded
 * story lists. Most private fields are read through the redirecting properties of the same class,
 * which may answer from AuthoringProject instead; the scene references, MapId and ActorSpawns are
 * answered from here in both modes. Reset fills gaps in the settings and the camera reference,
 * CollectActors searches the scene tree for actors, and Draw outlines the default stage in the
 * editor.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Authoring.MapStory;

/// <summary>The top of a story stage: its settings, its scene roots and its stories, which may have moved out to a project asset.</summary>
[Menu("Quillmere/Map Story/Story Stage Grid Root")]
public sealed partial class StoryStageGridAuthoringRoot : AuthoringComponent
{
    public const int CurrentAuthoringSchemaVersion = 3;

    /// <summary>
    /// Also the initial stage size of StoryWorkbenchStageSettings, so a change here reaches new
    /// project assets too.
    /// </summary>
    internal static readonly GridCell DefaultStageSize = new(750, 1620);

    /// <summary>
    /// At 100 pixels per unit, the default stage of 750 by 1620 is drawn 7.5 by 16.2 units large.
    /// </summary>
    private const float PixelsPerWorldUnit = 100;

    [Stored] private readonly int authoringSchemaVersion = 1;
    [Stored] private string? stageId = DefaultIds.Stage;
    /// <summary>
    /// Not redirected: with external stories this still gives the scene's value, and the project's
    /// own is read from AuthoringProject.MapId.
    /// </summary>
    [field: Stored] public string? MapId { get; private set; } = DefaultIds.Map;
    [Stored] private GridCell stageSize = DefaultStageSize;
    [Stored] private readonly string? mapGridSourceId = "nav_grid_map_story_local";
    [Stored] private readonly string? mapBackgroundResourceId = "";
    [Stored] private readonly List<StoryStageStoryAuthoring> stories = [];
    [Stored] private readonly List<StoryStageSegmentAuthoring> segments = [];
    [field: Stored] public Camera? StageCamera { get; private set; }
    [field: Stored] public SceneObject? StageWorldRoot { get; }
    [field: Stored] public SceneObject? WorldFxRoot { get; }
    [field: Stored] public UiRect? ScreenFxRoot { get; }
    [field: Stored] public UiRect? FloatingFxRoot { get; }
    [field: Stored] public SceneObject? ActorLayer { get; }
    [field: Stored] public SceneObject? MarkerLayer { get; }
    [field: Stored] public IReadOnlyList<StoryStageActorSpawnAuthoring> ActorSpawns { get; } = [];
    [Stored] private readonly List<StoryStagePathAuthoring> paths = [];
    [Stored] private readonly List<StoryStageMapSkinClipAuthoring> mapSkinClips = [];
    [Stored] private readonly List<StoryStageObjectStateClipAuthoring> objectStateClips = [];
    [Stored] private readonly List<StoryStagePropAuthoring> storyProps = [];
    [Stored] private readonly List<StoryStagePropStateEventAuthoring> propStateEvents = [];
    [Stored] private readonly List<GridCell> storyBlockedCells = [];
    [Stored] private readonly List<StoryStageGridMarkerAuthoring> bakedGridMarkers = [];
    [Stored] private readonly List<StoryStageCameraCueAuthoring> cameraCues = [];

    [Hint("整体镜头高度倍率：1=默认视野，>1 拉远看更多，<1 推近。0 或负数会重置为 1。")]
    [Stored] private readonly float cameraZoomScale = 1;

    [Hint("角色整体视觉倍率，1 为原始素材尺寸；仅缩放演员外观，不改变移动距离和格子。")]
    [Stored] private readonly float actorScale = 1;

    [Stored] private readonly string? notes = null;
    /// <summary>
    /// Once this is true, the redirected properties need a living AuthoringProject and throw
    /// without one, even if the embedded lists are filled.
    /// </summary>
    [field: Stored] public bool UsesExternalStories { get; }
    [field: Stored] public StoryWorkbenchProjectAsset? AuthoringProject { get; }
    [Stored] private readonly List<StoryStageDialogueClipAuthoring> dialogueClips = [];
    [Stored] private readonly List<StoryStageAudioClipAuthoring> audioClips = [];
    [Stored] private readonly List<StoryStageWaitCueAuthoring> waitCues = [];
    [Stored] private readonly List<StoryStageEffectCueAuthoring> effectCues = [];

    /// <summary>Whether the scene itself still holds story content, wherever the stories are read from.</summary>
    public bool HasEmbeddedStoryData => AnyHasItems(
        stories, segments, ActorSpawns, paths, mapSkinClips, objectStateClips, storyProps, propStateEvents,
        cameraCues, dialogueClips, audioClips, waitCues, effectCues);

    /// <summary>The actors below the actor layer, or without one below this object, inactive ones included, by cast id.</summary>
    public List<StoryStageActorAuthoring> CollectActors()
    {
        // A destroyed layer counts as none. The sort below is stable and ignores case, so actors
        // whose ids differ only in case keep their order in the tree.
        var searchRoot = ActorLayer is { IsAlive: true } ? ActorLayer : Owner;
        var actors = searchRoot.GetAllInTree<StoryStageActorAuthoring>(includeInactive: true).Where(actor => actor.IsAlive);
        return [.. actors.OrderBy(actor => actor.CastId, StringComparer.OrdinalIgnoreCase)];
    }

    /// <summary>
    /// Blank ids get their defaults and others stay, but the stage size is overwritten in any case:
    /// 900 by 1620 goes back to 750 by 1620. A living camera is kept; otherwise one on the owner
    /// itself is preferred to one found in its tree.
    /// </summary>
    public override void Reset()
    {
        stageId = stageId.OrIfBlank(DefaultIds.Stage);
        MapId = MapId.OrIfBlank(DefaultIds.Map);
        stageSize = DefaultStageSize;
        if (StageCamera is not { IsAlive: true })
            StageCamera = Owner.Get<Camera>() ?? Owner.GetAllInTree<Camera>().FirstOrDefault();
    }

    /// <summary>
    /// Only the owner's translation is used, so its rotation and scale do not change the box.
    /// </summary>
    public override void Draw(IEditorDrawing drawing) => drawing.WireBox(
        Owner.LocalToWorld.Translation,
        new Vector3(DefaultStageSize.X / PixelsPerWorldUnit, DefaultStageSize.Y / PixelsPerWorldUnit, 0.05f),
        new Color(0.35f, 0.65f, 1, 0.55f));

    /// <summary>
    /// A null list counts as empty. Lists are passed as collections of object by covariance, which
    /// the language allows only for element types that are reference types.
    /// </summary>
    private static bool AnyHasItems(params IEnumerable<IReadOnlyCollection<object>?> lists) => lists.Any(list => list?.Count > 0);
}
