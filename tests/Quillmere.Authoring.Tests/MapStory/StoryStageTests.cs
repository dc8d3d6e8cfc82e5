/*
 * Tests where a story stage gets its data and how its smaller records guard theirs. With external
 * stories switched on, segments and paths are joined from the project's story assets, while the
 * map id and actor spawns stay with the stage; a broken source raises a coded error instead of
 * falling back. The other tests cover collecting actors, editing paths, camera viewports and
 * optional values. Story and ProjectOf build the assets, and fields are set by their stored names.
 */
using System.Numerics;
using Quillmere.Authoring.MapStory;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Authoring.Tests.MapStory;

public sealed class StoryStageTests
{
    /// <summary>
    /// Local values all read 'own' and the project's read 'project', so an assertion shows which
    /// source answered.
    /// </summary>
    private const string Embedded = "'stageId':'own','mapId':'own','segments':[{'segmentId':'own'}],'actorSpawns':[{'castId':'own'}]";

    [Fact]
    public void External_stories_come_from_the_project_while_the_map_and_the_spawns_stay_local()
    {
        var stage = new StoryStageGridAuthoringRoot().With(Embedded).With("authoringProject", ProjectOf(Story("a", "b"), Story("c")));
        // Attaching a project is not enough: until the flag is set, the stage still answers from
        // its embedded data.
        Assert.Equal(("own", "own"), (stage.StageId, Assert.Single(stage.Segments).SegmentId));

        stage.With("usesExternalStories", true);

        Assert.Equal(["a", "b", "c"], stage.Segments.Select(segment => segment.SegmentId));
        Assert.Equal(("project", 3, 2), (stage.StageId, stage.AuthoringSchemaVersion, stage.Stories.Count));
        // The project settings also hold a map id, 'project', which must not replace the local
        // one.
        Assert.Equal(("own", "own", true), (stage.MapId, Assert.Single(stage.ActorSpawns).CastId, stage.HasEmbeddedStoryData));
    }

    [Fact]
    public void External_stories_never_fall_back_to_the_embedded_ones()
    {
        var (lost, stage) = (Story("b"), new StoryStageGridAuthoringRoot().With(Embedded).With("usesExternalStories", true));
        static void Fails(string code, Func<object?> read) =>
            Assert.StartsWith(code, Assert.Throws<InvalidOperationException>(read).Message);
        Fails("WORKBENCH_SOURCE_MISSING: ", () => stage.StageId);

        lost.Destroy();
        // Three ways a story can be unusable: a null entry, a destroyed asset and an asset without
        // data. A sound story precedes each, so a partial result would be noticed.
        foreach (var broken in new[] { null, lost, Story().With("data", null) })
        {
            stage.With("authoringProject", ProjectOf(Story("a"), broken));
            Fails("WORKBENCH_STORY_ASSET_MISSING: ", () => stage.Paths);
            // The stage id comes from the project settings and does not touch the stories, so it
            // still answers.
            Assert.Equal("project", stage.StageId);
        }

        stage.With("authoringProject", ProjectOf(Story("a")).With("settings", null));
        // Without settings, id and version fall back to fixed defaults instead of the embedded
        // 'own', and stories are still read.
        Assert.Equal(("stage_grid_local", 3, "a"), (stage.StageId, stage.AuthoringSchemaVersion, Assert.Single(stage.Segments).SegmentId));

        // A destroyed project is treated like one that was never assigned, though the field still
        // refers to it.
        stage.AuthoringProject!.Destroy();
        Fails("WORKBENCH_SOURCE_MISSING: ", () => stage.Segments);
    }

    /// <summary>
    /// Blocked cells and baked markers do not count as story content, and a null path list is
    /// tolerated.
    /// </summary>
    [Theory]
    [InlineData("'storyBlockedCells':[{}],'bakedGridMarkers':[{}],'paths':null", false)]
    [InlineData("'actorSpawns':[{}]", true)]
    [InlineData("'effectCues':[{}]", true)]
    public void Only_story_content_counts_as_embedded(string fields, bool counts) =>
        Assert.Equal(counts, new StoryStageGridAuthoringRoot().With(fields).HasEmbeddedStoryData);

    [Fact]
    public void Actors_are_collected_by_cast_id_from_the_actor_layer_or_else_the_whole_stage()
    {
        using var test = new TestEngine();
        var stage = new SceneObject("Stage").Add<StoryStageGridAuthoringRoot>();
        // The layer is inactive, yet its actors must be collected.
        var layer = new SceneObject("Actors", stage.Owner) { ActiveSelf = false };
        foreach (var (castId, parent) in new[] { ("B", layer), ("a", layer), (null, layer), ("c", stage.Owner) })
            new SceneObject("Actor", parent).Add<StoryStageActorAuthoring>().With("castId", castId);

        // An ordinal sort would put "B" before "a", so this order shows that case is ignored; a
        // null cast id sorts first.
        Assert.Equal([null, "a", "B", "c"], stage.CollectActors().Select(actor => actor.CastId));
        Assert.Equal([null, "a", "B"], stage.With("actorLayer", layer).CollectActors().Select(actor => actor.CastId));
    }

    [Fact]
    public void A_path_never_repeats_a_cell_in_a_row()
    {
        var actor = new StoryStageActorAuthoring();
        // Removing from an empty path does nothing.
        actor.RemoveLastPathPoint();

        // The second 3 repeats the cell before it and is dropped, leaving 3, 4, 3, 5; the later 3
        // follows a 4 and stays. Removing the last point then gives 3, 4, 3.
        foreach (var y in new[] { 3, 3, 4, 3, 5 })
            actor.AppendPathPoint(new GridCell(2, y));
        actor.RemoveLastPathPoint();

        Assert.Equal([3, 4, 3], actor.GridPoints.Select(cell => cell.Y));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, float.PositiveInfinity)]
    [InlineData(float.NaN, 1)]
    public void A_refused_viewport_leaves_the_story_as_it_was(float x, float halfHeight)
    {
        var story = new StoryStageStoryAuthoring();
        void Attempt() => story.SetInitialCameraViewport(new Vector2(x, 0), halfHeight);

        // The half height is named as the parameter even when the centre holds the NaN.
        var refusal = Assert.Throws<ArgumentOutOfRangeException>("orthographicHalfHeight", Attempt);
        Assert.StartsWith("invalid_story_camera_viewport", refusal.Message);
        Assert.Null(story.InitialCamera);

        story.SetInitialCameraViewport(Vector2.One, 2);
        // A second refusal, now with a camera in place, shows that the values are checked before
        // either is changed.
        Assert.Throws<ArgumentOutOfRangeException>(Attempt);
        Assert.Equal((Vector2.One, 2), (story.InitialCamera!.Center, story.InitialCamera.HalfHeight));
    }

    [Fact]
    public void An_optional_value_is_there_only_with_its_flag()
    {
        var change = new StoryStagePropStateEventAuthoring().With("'stateId':'open','hasInteractive':true");

        // 'open' is stored but its flag is not, so it reads as null. Interactive is the reverse:
        // its flag is set and it reads false, the stored default, instead of null.
        Assert.Equal((null, null, null, false), (change.StateId, change.Scale, change.BlocksNavigation, change.Interactive));
        // Tuple items are evaluated from left to right, so With has already set both flags on this
        // same object when Scale is read.
        Assert.Equal(("open", Vector3.One), (change.With("'hasStateId':true,'hasScale':true").StateId, change.Scale));
    }

    private static StoryWorkbenchStoryAsset Story(params string[] segmentIds)
    {
        var asset = new StoryWorkbenchStoryAsset();
        asset.Data!.segments.AddRange(segmentIds.Select(id => new StoryStageSegmentAuthoring().With("segmentId", id)));
        return asset;
    }

    /// <summary>
    /// Null entries are accepted so that a test can plant a lost story.
    /// </summary>
    private static StoryWorkbenchProjectAsset ProjectOf(params StoryWorkbenchStoryAsset?[] stories) =>
        new StoryWorkbenchProjectAsset().With("'settings':{'stageId':'project','mapId':'project'}").With("stories", stories);
}
