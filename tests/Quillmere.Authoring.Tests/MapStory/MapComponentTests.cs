/*
 * Exercises the map authoring components on live scene objects: which components may share an
 * object, which spatial sources are accepted, when a slot state lacks a visible resource, and
 * where outlines are drawn. Stored fields are set through With, which reaches states the public
 * methods would refuse. Refusals are compared by exception type and exact code, and drawing goes
 * to a recorder that turns local centres into world positions through the current matrix.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Authoring.MapStory;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Authoring.Tests.MapStory;

public sealed class MapComponentTests
{
    [Fact]
    public void An_object_gets_the_companion_it_needs_and_refuses_a_second_of_a_kind()
    {
        using var test = new TestEngine();
        var map = new SceneObject("Map");

        // Adding this source also brings in the story root, which lands before it in the component
        // list. The streaming component then adds no second root, so three components remain.
        map.Add<NavigationAreaSource>();
        map.Add<MapVisualStreamingAuthoring>();

        Assert.Throws<InvalidOperationException>(() => map.Add<MapStoryAuthoringRoot>());
        Assert.Equal(
            [typeof(MapStoryAuthoringRoot), typeof(NavigationAreaSource), typeof(MapVisualStreamingAuthoring)],
            map.Components.Select(component => component.GetType()));
    }

    [Fact]
    public void Spatial_sources_must_be_whole_and_distinct()
    {
        using var test = new TestEngine();
        // A null shape list and a null render unit stand for damaged stored data; adding must cope
        // with both. The null unit stays in the list and is counted at the end.
        var spatial = new SceneObject("House").Add<MapSpatialAuthoring>().With("'shapes':null,'renderUnits':[null]");
        var (child, gone) = (new SceneObject("Child", spatial.Owner), new SceneObject("Gone", spatial.Owner));
        var (wall, door, goneCollider) = (child.Add<FlatCollider>(), child.Add<FlatCollider>(), gone.Add<FlatCollider>());
        gone.Destroy();
        // The step after Destroy lets the removal take effect, so the collider and anchor used
        // below belong to a dead object.
        test.Step();
        void Shape(string id, FlatCollider collider) => spatial.AddShape(new() { LocalId = id, Collider = collider });
        void Unit(string id, SceneObject foot) => spatial.AddRenderUnit(new() { LocalId = id, FootAnchor = foot });

        Shape("wall", wall);
        Unit("roof", child);
        // Ids differ by case, so "roof" and "Roof" are two units. Sharing one foot anchor is
        // allowed, whereas a collider may serve a single shape.
        Unit("Roof", child);
        spatial.ConfigureSpatialRoot(child);
        Refused<ArgumentException>("map_spatial_shape_invalid", () => Shape(" ", door), () => Shape("x", goneCollider));
        Refused<InvalidOperationException>("map_spatial_shape_duplicate", () => Shape("wall", door), () => Shape("x", wall));
        Refused<ArgumentException>("map_spatial_render_unit_invalid", () => Unit("", child), () => Unit("x", gone));
        Refused<InvalidOperationException>("map_spatial_render_unit_duplicate", () => Unit("roof", child));
        // Refused are a destroyed child, the owner itself and a grandchild. The final assertion
        // shows that the root configured earlier is still in place.
        Refused<ArgumentException>(
            "map_spatial_root_must_be_direct_child",
            () => spatial.ConfigureSpatialRoot(gone),
            () => spatial.ConfigureSpatialRoot(spatial.Owner),
            () => spatial.ConfigureSpatialRoot(new SceneObject("Grandchild", child)));
        // The door collider was part of two refused attempts; it can be added now because a
        // refusal leaves nothing behind.
        Shape("Wall", door);

        // Two shapes are "wall" and "Wall"; three render units are the stored null, "roof" and
        // "Roof".
        Assert.Equal((2, 3, child), (spatial.Shapes.Count, spatial.RenderUnits.Count, spatial.SpatialRoot));
    }

    [Fact]
    public void A_visible_state_needs_a_living_preview_or_a_resource()
    {
        var preview = new Template(() => new SceneObject("Preview"));
        var previewed = new MapSlotStateBinding().With("previewTemplate", preview);
        Assert.False(previewed.MissingResourceDescription());
        Assert.False(new MapSlotStateBinding().With("'emptyState':true").MissingResourceDescription());
        Assert.False(new MapSlotStateBinding().With("'resourceIdHint':'door'").MissingResourceDescription());

        // The binding still holds its reference to the template, but a destroyed template no
        // longer counts as something to show.
        preview.Destroy();

        Assert.True(previewed.MissingResourceDescription());
    }

    [Fact]
    public void Outlines_are_drawn_where_their_objects_are_and_leave_the_matrix_as_it_was()
    {
        using var test = new TestEngine();
        var owner = new SceneObject("Map") { LocalPosition = new Vector3(10, 20, 0) };
        var drawing = new RecordedDrawing();

        owner.Add<MapMarkerAuthoring>().With("'markerType':7,'localBounds':{'x':0,'y':0}").Draw(drawing);
        owner.Add<MapCompositeInstanceAuthoring>().With("'walkableBlock':false").Draw(drawing);
        owner.Add<MapStoryAuthoringRoot>().With("'canvasBounds':{'x':0}").Draw(drawing);
        owner.Add<StoryStageGridAuthoringRoot>().With("'stageSize':{'x':1}").Draw(drawing);

        // With the owner at (10, 20), a 0.5 by 0.5 marker starting at the local origin is centred
        // on (10.25, 20.25). The canvas starts at x 0 and is 16 wide, so its centre moves 8 to the
        // right. The stage outline stays 7.5 by 16.2 although a width of 1 is stored.
        Assert.Equal(
            [
                (new(10.25f, 20.25f, 0), new(0.5f, 0.5f, 0.04f), new(0.35f, 0.9f, 0.6f, 0.85f)),
                (new(10, 20, 0), new(0.05f), new(0.35f, 0.9f, 0.6f, 0.85f)),
                (new(10, 20, 0), new(2, 1, 0.05f), new(0.65f, 0.9f, 0.35f, 0.75f)),
                (new(18, 20, 0), new(16, 8, 0.05f), new(0.25f, 0.65f, 1, 0.35f)),
                (new(10, 20, 0), new(7.5f, 16.2f, 0.05f), new(0.35f, 0.65f, 1, 0.55f)),
            ],
            drawing.Shapes);

        // Drawing now throws halfway, so the matrix is back at identity only if Draw restores it
        // on failure too.
        drawing.Fails = true;
        Assert.Throws<InvalidOperationException>(() => owner.Get<MapMarkerAuthoring>()!.Draw(drawing));
        Assert.Equal(Matrix4x4.Identity, drawing.Matrix);
    }

    /// <summary>
    /// Assert.Throws accepts the exact type and no subclass. An ArgumentException that named its
    /// parameter would have that name appended to its message and fail the comparison.
    /// </summary>
    private static void Refused<T>(string code, params Action[] attempts) where T : Exception =>
        Assert.All(attempts, attempt => Assert.Equal(code, Assert.Throws<T>(attempt).Message));

    private sealed class RecordedDrawing : IEditorDrawing
    {
        public List<(Vector3 WorldCenter, Vector3 Size, Color Color)> Shapes { get; } = [];

        public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

        public bool Fails { get; set; }

        /// <summary>
        /// Sizes are recorded as passed in; the matrix is applied to the centre alone. When Fails
        /// is set, the throw comes before anything is added.
        /// </summary>
        public void WireBox(Vector3 center, Vector3 size, Color color) =>
            Shapes.Add(Fails ? throw new InvalidOperationException() : (Vector3.Transform(center, Matrix), size, color));

        /// <summary>
        /// Recorded as a box whose three sides equal the radius, not the diameter, which is why the
        /// marker's dot appears as 0.05.
        /// </summary>
        public void Sphere(Vector3 center, float radius, Color color) => WireBox(center, new Vector3(radius), color);
    }
}
