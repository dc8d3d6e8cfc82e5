/*
 * Holds the settings for streaming a map's visuals and ground tiles: the roots, the start camera,
 * the load limits and the effects tied to a region's completion.
 */
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>How the gameplay module streams a map's visuals and ground tiles around the camera.</summary>
public sealed class MapVisualStreamingAuthoring : AuthoringComponent
{
    public SceneObject? VisualRoot;
    public SceneObject? GroundRoot;

    [Hint("Region object-key prefix within this map. The selected effects appear when all its stateful objects reach their final status.")]
    public string? GroundEffectCompletionRegion;

    public SceneObject[] RegionCompletionEffects = [];
    public StoryStageGridAuthoringRoot? StoryRoot;
    public Camera? InitialCamera;
    [Limits(128)] public int RuntimeGroundTileSize = 512;
    [Limits(0)] public float LoadMargin = 1.5f;
    /// <summary>
    /// The defaults keep this wider than LoadMargin, 4 against 1.5. With such a gap, a camera
    /// swaying at one edge does not load and drop the same visual repeatedly.
    /// </summary>
    [Limits(0)] public float RetainMargin = 4;
    [Limits(0)] public float GroundLoadMargin = 8;
    [Limits(0)] public float GroundRetainMargin = 16;
    [Limits(1, 16)] public int MaxConcurrentLoads = 4;
    [Limits(0.1)] public float MinimumHalfHeight = 2;
    [Limits(0.1)] public float MaximumHalfHeight = 12;

    protected override Type Companion => typeof(MapStoryAuthoringRoot);
}
