/*
 * Guards the stored form of map scenes and story assets. The main test saves a map, packs scene
 * and assets into two bundles, serves them through a catalog and compares what loads with what was
 * saved. Smaller tests cover component order in a document, finding component types by name, and
 * the exact field names, order and defaults. BuildMap supplies a map whose parts refer to each
 * other and to a project asset outside the scene.
 */
using System.Text.Json.Nodes;
using Quillmere.Authoring.MapStory;
using Quillmere.Framework;
using Quillmere.Framework.Assets;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.Authoring.Tests.MapStory;

public sealed class StorageTests
{
    [Fact]
    public void A_map_with_its_stage_and_stories_loads_from_bundles_unchanged()
    {
        using var test = new TestEngine();
        using var server = new TestServer();
        // Facing mode 9 and the non-ASCII name are there to show that the number and the text pass
        // through storage unaltered; the initial camera is left unset so that null is covered too.
        var story = new StoryWorkbenchStoryAsset { BundlePath = "Assets/story.data" }
            .With("'data':{'story':{'displayName':'开场'},'paths':[{'facingMode':9,'gridPoints':[{'x':-1,'y':2}]}]}");
        var project = new StoryWorkbenchProjectAsset { BundlePath = "Assets/project.data" }.With("stories", new[] { story });
        // Captured before loading, this snapshot is both the scene that gets packed and the
        // standard the loaded map is held to.
        var saved = ObjectDocument.Capture(BuildMap(project));
        var map = new BundleWriter().AddScene("Assets/map.scene", saved).ToArray();
        var stories = new BundleWriter()
            .AddData(story.BundlePath!, StoredComponent.Capture(story))
            .AddData(project.BundlePath!, StoredComponent.Capture(project))
            .ToArray();
        // The scene refers to the project asset by its bundle path, so the map bundle names the
        // stories bundle as a dependency. Each digest is taken from the same bytes the server
        // hands out.
        var catalog = new CatalogWriter()
            .AddBundle("stories", server.Put("stories", stories), BundleDigest.Of(stories))
            .AddBundle("map", server.Put("map", map), BundleDigest.Of(map), dependencies: ["stories"])
            .AddAsset("Assets/map.scene", "map", ["map"]);

        var loading = test.Engine.Assets.LoadCatalog("catalog", catalog.ToArray());
        // Loading advances as the test engine runs, and the scene key can be looked up only after
        // the catalog is in.
        test.RunUntil(() => loading.IsDone);
        var scene = test.Engine.Assets.LoadScene("map", SceneLoadMode.Single);
        test.RunUntil(() => scene.IsDone);

        Assert.Null(scene.Error);
        var loaded = Assert.Single(scene.Result!.Scene.Roots);
        var stage = loaded.Get<MapVisualStreamingAuthoring>()!.StoryRoot!;
        Assert.Equal(saved.ToJson(), ObjectDocument.Capture(loaded).ToJson());
        // Equal JSON does not prove that references point at the loaded objects themselves, so
        // identity is checked separately here and for the door's collider.
        Assert.Same(loaded.Find("Stage"), stage.Owner);
        Assert.Same(loaded.Find("Door")!.Get<FlatCollider>(), loaded.Get<MapSpatialAuthoring>()!.Shapes[0].Collider);
        Assert.Equal(FieldSerializer.ToJson(story), FieldSerializer.ToJson(stage.AuthoringProject!.Stories[0]!));
        // Read through the stage, which draws on the external project, so these values come from
        // the stories bundle.
        Assert.Equal(("开场", null, 9), (stage.Stories[0].DisplayName, stage.Stories[0].InitialCamera, (int)stage.Paths[0].FacingMode));
    }

    [Fact]
    public void A_companion_that_is_stored_after_the_component_needing_it_keeps_its_fields()
    {
        using var test = new TestEngine();
        var document = new ObjectDocument();
        var map = document.Add("Map");
        // Instantiating this source first already creates the root it needs. The stored root that
        // follows must fill that one in, since a second root on the same object is refused. The
        // padded id is trimmed when read.
        map.Add<NavigationAreaSource>();
        map.Add<MapStoryAuthoringRoot>().Set("deliveryAreaId", " harbour ");

        Assert.Equal("harbour", document.Instantiate()[0].Get<MapStoryAuthoringRoot>()!.DeliveryAreaId);
    }

    /// <summary>
    /// Other tests in this process use the authoring types directly and so load their library; a
    /// child process starts without it. The body names the component as text, because a typed
    /// reference could load the library early.
    /// </summary>
    [Fact]
    public void A_scene_can_name_these_components_before_anything_has_loaded_their_library() => ChildProcess.Run(() =>
    {
        using var test = new TestEngine();
        var document = new ObjectDocument();
        document.Add("Marker").Add("Quillmere.Authoring.MapStory.MapMarkerAuthoring, Quillmere.Authoring");
        // Confirms the starting condition; without it the test could pass without having to find
        // the library.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), assembly => assembly.GetName().Name == "Quillmere.Authoring");

        Assert.Single(document.Instantiate()[0].Components);
    });

    // Stored scenes depend on all three, and merely renaming or moving a property would change them.
    [Fact]
    public void Stored_fields_keep_their_names_order_and_defaults()
    {
        // Public classes in this namespace are picked up by reflection, so a new one needs its
        // lines in the text file and a public parameterless constructor. Sorting by ordinal name
        // keeps the list independent of culture, while fields stay in stored order.
        var actual = typeof(MapStoryAuthoringRoot).Assembly.GetExportedTypes()
            .Where(type => type.IsClass && type.Namespace == typeof(MapStoryAuthoringRoot).Namespace)
            .OrderBy(type => type.Name, StringComparer.Ordinal)
            .SelectMany(type => DefaultsOf(type).Select(field => $"  {field.Key} = {Describe(field.Value)}").Prepend(type.Name));

        Assert.Equal(File.ReadLines(Path.Combine(AppContext.BaseDirectory, "MapStory", "stored-defaults.txt")), actual);

        static JsonObject DefaultsOf(Type type) => JsonNode.Parse(FieldSerializer.ToJson(Activator.CreateInstance(type)!))!.AsObject();
        // Small objects print their values alone, so a vector reads like (1, 0.5). Objects with
        // more than four fields print as "new", which hides their contents at this point. Empty
        // text prints as a pair of quotes to tell it from null.
        static string Describe(JsonNode? value) => value switch
        {
            JsonObject { Count: <= 4 } small => $"({string.Join(", ", small.Select(field => Describe(field.Value)))})",
            JsonObject => "new",
            _ => value?.ToString() is "" ? "\"\"" : value?.ToString() ?? "null",
        };
    }

    /// <summary>
    /// Fills the map with references between objects and components. The round-trip test finds
    /// "Stage" and "Door" by name and reads the first shape, so those names and that order matter.
    /// </summary>
    private static SceneObject BuildMap(StoryWorkbenchProjectAsset project)
    {
        var map = new SceneObject("Map");
        map.Add<NavigationAreaSource>().With("'Regions':[{'Vertices':[{'x':0.1,'y':-7}]}],'LastWalkableCells':[{'x':-3,'y':4}]");

        var door = new SceneObject("Door", map);
        door.Add<MapSlotAuthoring>().ResetForNewSlot("door");
        door.Add<MapTilemapLayerAuthoring>().ResetForNewLayer("ground", door.Add<TileMap>());
        var spatial = map.Add<MapSpatialAuthoring>();
        // The usage is cast from a plain number, which has to come back from storage as the same
        // number.
        spatial.AddShape(new() { LocalId = "door", Collider = door.Add<FlatCollider>(), Usage = (MapSpatialAuthoringUsage)10 });
        spatial.AddRenderUnit(new() { LocalId = "door", FootAnchor = door, Renderers = [door.Add<WorldRenderer>()] });

        var stage = new SceneObject("Stage", map).Add<StoryStageGridAuthoringRoot>();
        // External stories are switched on so that the loaded stage reads from the project asset
        // rather than from its own lists.
        stage.With("usesExternalStories", true).With("authoringProject", project);
        stage.With("screenFxRoot", UiRect.Create("Effects", stage.Owner));
        new SceneObject("Hero", stage.Owner).Add<StoryStageActorAuthoring>().AppendPathPoint(new GridCell(-2, 3));
        map.Add<MapVisualStreamingAuthoring>(streaming => (streaming.StoryRoot, streaming.RegionCompletionEffects) = (stage, [door]));
        return map;
    }
}
