/*
 * Collects the shapes, render units and occlusion rules of one scene object for bake tools to
 * read. The stored lists may be null, so the read-only views stand in an empty list and the Add
 * methods create the list on first need. Each Add method checks its argument, then looks for a
 * duplicate, and only then appends, so a refused call leaves the lists as they were.
 */
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>The shapes, render units and occlusion rules of one object, for the bake tools. They name each other by local id.</summary>
[Menu("Quillmere/Map Story/Spatial Authoring")]
public sealed class MapSpatialAuthoring : AuthoringComponent
{
    [field: Stored] public bool Draft { get; } = true;
    [Stored] private readonly string? staticPlacementKey = "";
    [field: Stored] public SceneObject? SpatialRoot { get; private set; }
    [Stored] private List<MapSpatialSourceShape>? shapes = [];
    [Stored] private List<MapSpatialSourceRenderUnit>? renderUnits = [];
    [Stored] private readonly List<MapSpatialSourceOcclusion>? occlusions = [];

    public string StaticPlacementKey => staticPlacementKey ?? "";

    public IReadOnlyList<MapSpatialSourceShape> Shapes => shapes ?? [];

    public IReadOnlyList<MapSpatialSourceRenderUnit> RenderUnits => renderUnits ?? [];

    public IReadOnlyList<MapSpatialSourceOcclusion> Occlusions => occlusions ?? [];

    public void ConfigureSpatialRoot(SceneObject? value)
    {
        // Null, a dead object or a deeper descendant is refused, and the former root then stays in
        // place.
        if (value is not { IsAlive: true } || value.Parent != Owner)
            throw new ArgumentException("map_spatial_root_must_be_direct_child");

        SpatialRoot = value;
    }

    public void AddShape(MapSpatialSourceShape? value)
    {
        if (value is not { Collider.IsAlive: true } || string.IsNullOrWhiteSpace(value.LocalId))
            throw new ArgumentException("map_spatial_shape_invalid");
        // Id and collider must each be new: a fresh id on a collider already listed is still
        // refused. Null entries in the list are skipped.
        if (Shapes.Any(shape => shape?.LocalId == value.LocalId || shape?.Collider == value.Collider))
            throw new InvalidOperationException("map_spatial_shape_duplicate");

        (shapes ??= []).Add(value);
    }

    public void AddRenderUnit(MapSpatialSourceRenderUnit? value)
    {
        if (value is not { FootAnchor.IsAlive: true } || string.IsNullOrWhiteSpace(value.LocalId))
            throw new ArgumentException("map_spatial_render_unit_invalid");
        // Only the id is compared, so two units may share a foot anchor.
        if (RenderUnits.Any(unit => unit?.LocalId == value.LocalId))
            throw new InvalidOperationException("map_spatial_render_unit_duplicate");

        (renderUnits ??= []).Add(value);
    }
}
