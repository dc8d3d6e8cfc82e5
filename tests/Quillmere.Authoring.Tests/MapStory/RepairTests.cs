/*
 * Checks that resetting and validating authoring records change exactly the fields that need it.
 * Each case gives stored fields and the changes expected on top of them. AssertChanges builds two
 * equal objects, runs the operation on one, writes the expected changes into the other and
 * compares their complete JSON. A value that appears in the stored fields but not in the changes
 * is therefore expected to survive, even when it looks odd.
 */
using Quillmere.Authoring.Editing;
using Quillmere.Authoring.MapStory;
using Quillmere.Framework;
using Quillmere.Framework.Serialization;
using Quillmere.Testing;

namespace Quillmere.Authoring.Tests.MapStory;

public sealed class RepairTests
{
    /// <summary>
    /// Unusable because of its zero width alone. Its position and height would pass, so the
    /// expected results show that a rectangle is replaced as a whole.
    /// </summary>
    private const string Flat = "{'x':3,'y':3,'width':0,'height':5}";
    private const string SlotBounds = "{'x':-0.5,'y':-0.25,'width':1,'height':0.5}";
    private const string CompositeBounds = "{'x':-1,'y':-0.5,'width':2,'height':1}";
    private const string MarkerBounds = "{'x':-0.25,'y':-0.25,'width':0.5,'height':0.5}";

    /// <summary>
    /// Blank ids are filled in, but padded ones such as ' m ' stay untrimmed. A size with one bad
    /// side, such as (2, -1), is replaced on both. The slot's display name follows its id, 'door',
    /// and its state list gets one default entry only when it is empty, so the 'broken' state
    /// stays. Marker type 9 and a camera zoom of 0 are left alone, while the 1080 by 1920 stage
    /// returns to 750 by 1620.
    /// </summary>
    [Theory]
    [InlineData(
        typeof(MapStoryAuthoringRoot),
        $"'mapId':' ','contentVersion':null,'mapRevision':0,'cellSize':{{'x':2,'y':-1}},'canvasBounds':{Flat},'deliveryAreaId':''",
        "'mapId':'map_story_local','contentVersion':'local-dev.1','mapRevision':1,'cellSize':{'x':1,'y':0.5},"
        + "'canvasBounds':{'x':-8,'y':-4,'width':16,'height':8},'deliveryAreaId':'map_story_local'")]
    [InlineData(typeof(MapStoryAuthoringRoot), "'mapId':' m ','mapRevision':7,'cellSize':{'x':2,'y':3},'deliveryAreaId':' a '", "")]
    [InlineData(
        typeof(MapCompositeInstanceAuthoring),
        $"'localBounds':{Flat},'footprintSize':{{'x':0,'y':4}}",
        $"'instanceId':'composite_001','localBounds':{CompositeBounds},'footprintSize':{{'x':1,'y':1}}")]
    [InlineData(
        typeof(MapMarkerAuthoring),
        $"'markerType':9,'localBounds':{Flat}",
        $"'markerId':'marker_001','localBounds':{MarkerBounds}")]
    [InlineData(
        typeof(MapSlotAuthoring),
        $"'localBounds':{Flat},'footprintSize':{{'x':0,'y':4}}",
        $"'slotId':'slot_001','displayName':'slot_001','localBounds':{SlotBounds},'footprintSize':{{'x':1,'y':1}},'stateBindings':[{{}}]")]
    [InlineData(typeof(MapSlotAuthoring), "'slotId':'door','stateBindings':[{'stateId':'broken'}]", "'displayName':'door'")]
    [InlineData(
        typeof(MapStaticPropAuthoring),
        $"'localBounds':{Flat},'footprintSize':{{'x':0,'y':4}}",
        $"'propInstanceId':'prop_001','localBounds':{SlotBounds},'footprintSize':{{'x':1,'y':1}}")]
    [InlineData(typeof(MapTilemapLayerAuthoring), "'defaultWalkable':false", "'layerId':'layer_001'")]
    [InlineData(
        typeof(StoryStageGridAuthoringRoot),
        "'stageId':'','mapId':null,'stageSize':{'x':1080,'y':1920},'cameraZoomScale':0",
        "'stageId':'stage_grid_local','mapId':'map_story_local','stageSize':{'x':750,'y':1620}")]
    public void A_reset_repairs_only_what_is_wrong(Type type, string stored, string changes)
    {
        using var test = new TestEngine();

        // The factory runs twice, so each side of the comparison gets its own scene object. Adding
        // by Type lets one test serve all the component classes.
        AssertChanges(() => (AuthoringComponent)new SceneObject("Object").Add(type), stored, component => component.Reset(), changes);
    }

    [Fact]
    public void A_reset_finds_a_missing_tile_map_on_the_object_and_a_missing_camera_among_its_active_descendants()
    {
        using var test = new TestEngine();
        var owner = new SceneObject("Stage");
        // Created before the active camera, so a search that included inactive objects would come
        // upon this one first.
        new SceneObject("Inactive", owner) { ActiveSelf = false }.Add<Camera>();
        var (camera, tiles, doomed) = (new SceneObject("Active", owner).Add<Camera>(), owner.Add<TileMap>(), new SceneObject("Doomed"));
        var (stage, layer) = (owner.Add<StoryStageGridAuthoringRoot>(), owner.Add<MapTilemapLayerAuthoring>());
        layer.ResetForNewLayer("ground", doomed.Add<TileMap>());
        // The assigned tile map still lives on another object, and a reset must not swap it for
        // the one on the layer's own object.
        layer.Reset();
        Assert.NotSame(tiles, layer.Tilemap);

        doomed.Destroy();
        // Once the assigned tile map is destroyed and the step has run, the reference counts as
        // missing and the reset looks on the layer's own object.
        test.Step();
        layer.Reset();
        stage.Reset();

        Assert.Equal((tiles, camera), (layer.Tilemap, stage.StageCamera));
    }

    [Fact]
    public void New_objects_start_afresh_except_for_a_slots_position()
    {
        // Values left over from an earlier use; whatever a case below does not list among its
        // changes has to keep them.
        const string Used = $"'gridPosition':{{'x':5,'y':6}},'localBounds':{Flat},'notes':'old'";
        const string Origin = "'gridPosition':{'x':0,'y':0}";

        // A blank resource id is stored as given, but the display name then falls back to the id.
        AssertChanges(
            () => new MapCompositeInstanceAuthoring(), $"{Used},'walkableBlock':false", piece => piece.ResetForNewComposite("id", "  "),
            $"'instanceId':'id','resourceId':'  ','displayName':'id',{Origin},'localBounds':{CompositeBounds},"
            + "'walkableBlock':true,'notes':''");
        // The display name copies the resource id here, leading space included, because that id is
        // not blank.
        AssertChanges(
            () => new MapStaticPropAuthoring(), $"{Used},'walkableBlock':true", prop => prop.ResetForNewProp("id", " a"),
            $"'propInstanceId':'id','resourceId':' a','displayName':' a',{Origin},'localBounds':{SlotBounds},"
            + "'walkableBlock':false,'notes':''");
        // A null resource id is stored as empty text, and the description takes the marker's id.
        AssertChanges(
            () => new MapMarkerAuthoring(), $"{Used},'markerType':3", marker => marker.ResetForNewMarker("id", null),
            $"'markerId':'id','resourceId':'','markerType':0,'localBounds':{MarkerBounds},'description':'id','notes':''");
        // Origin is absent from these changes, so the slot stays at (5, 6) while its bounds, type,
        // states and notes start over.
        AssertChanges(
            () => new MapSlotAuthoring(), $"{Used},'slotType':2,'stateBindings':[{{'stateId':'a'}}]", slot => slot.ResetForNewSlot("id"),
            $"'slotId':'id','displayName':'id','slotType':0,'localBounds':{SlotBounds},"
            + "'linkedMarkerId':'','stateBindings':[{}],'notes':''");
    }

    [Theory]
    [InlineData(
        typeof(StoryStageStoryAuthoring),
        "'storyId':null,'mapId':' ','titleKey':' t ','bubbleCastId':' b ','priority':-1,'revision':0",
        "'storyId':'','titleKey':'t','displayName':'','entryConditionIds':'','priority':0,'revision':1")]
    [InlineData(
        typeof(StoryStageSegmentAuthoring),
        "'segmentId':null,'displayName':' ','stageId':null,'order':-3,'stageDurationMs':-1,'dialogueStartMs':-1,'dialogueDurationMs':0",
        "'segmentId':'','displayName':'','stageId':'','dialogueId':'','order':0,'stageDurationMs':0,'dialogueStartMs':0")]
    [InlineData(
        typeof(StoryStagePathAuthoring),
        "'gridPoints':null,'visualGridPoints':null,'moveActionId':' ','timelineStartMs':-5,'durationMs':0",
        "'pathId':'','segmentId':'','castId':'','gridPoints':[],'moveActionId':'move','timelineStartMs':0,'durationMs':1")]
    [InlineData(
        typeof(StoryStageActorActionClipAuthoring),
        @"'clipId':' a/b c\\:*?\u0022<>|\t\r\nd ','segmentId':' ','actionId':' a b ',"
        + "'sourceOffsetMs':-1,'timelineStartMs':-5,'durationMs':0",
        "'clipId':'a_b_c___________d','segmentId':'','actionId':'a b','timelineStartMs':0,'durationMs':1")]
    [InlineData(
        typeof(StoryStageActorActionClipAuthoring),
        "'clipId':' ','segmentId':'a b','actionId':null",
        "'clipId':'action_clip','segmentId':'a_b','actionId':'idle'")]
    [InlineData(
        typeof(StoryStageMapSkinClipAuthoring),
        "'clipId':null,'stateId':null,'skinId':' s ','timelineStartMs':-5,'durationMs':0",
        "'clipId':'','segmentId':'','slotId':'','stateId':'','skinId':'s','timelineStartMs':0,'durationMs':1")]
    [InlineData(
        typeof(StoryStageCameraCueAuthoring),
        "'targetMode':' actorpath ','effect':' Blur ','easing':' ','fadeInMs':-1,'durationMs':0",
        "'targetMode':'ActorPath','effect':'Blur','easing':'linear','durationMs':1,"
        + "'cueId':'','segmentId':'','followPathId':'','targetMarkerId':'','followCastId':''")]
    public void Validation_repairs_only_what_is_wrong(Type type, string stored, string changes)
    {
        var validate = type.GetMethod("Validate")!;
        // Validate takes a different number of arguments from type to type, so each parameter gets
        // the same text. None of the expected changes contains that word, so a repair that wrote
        // it would show up as a difference.
        object[] arguments = [.. validate.GetParameters().Select(_ => "fallback")];

        AssertChanges(() => Activator.CreateInstance(type)!, stored, record => validate.Invoke(record, arguments), changes);
    }

    // Compares everything stored, so that a field which should have been left alone is noticed too.
    private static void AssertChanges<T>(Func<T> create, string stored, Action<T> change, string changes) where T : class
    {
        var actual = create().With(stored);
        change(actual);

        // The expected object starts from the same stored fields, so the factory must give equal
        // objects on each call.
        Assert.Equal(FieldSerializer.ToJson(create().With(stored).With(changes)), FieldSerializer.ToJson(actual));
    }
}
