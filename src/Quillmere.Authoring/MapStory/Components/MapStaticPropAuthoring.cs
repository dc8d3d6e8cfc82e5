/*
 * Records one placed decoration: its ids, grid position, extent and sorting hint. ResetForNewProp
 * overwrites all stored values and so is meant for a new record; Reset is for an existing one,
 * where it fills a blank instance id and replaces bounds or a footprint without extent. Draw is
 * not overridden, so the component adds no outline.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>A decoration that never changes.</summary>
[Menu("Quillmere/Map Story/Map Static Prop Authoring")]
public sealed class MapStaticPropAuthoring : AuthoringComponent
{
    private static readonly Vector2 DefaultPivot = new(0.5f, 0);
    private static readonly Rect DefaultBounds = new(-0.5f, -0.25f, 1, 0.5f);

    [field: Stored] public string? PropInstanceId { get; private set; }
    [field: Stored] public string? ResourceId { get; private set; }
    [field: Stored] public string? DisplayName { get; private set; }
    [field: Stored] public GridCell GridPosition { get; private set; }
    [field: Stored] public Vector2 LocalPivot { get; private set; } = DefaultPivot;
    [field: Stored] public Rect LocalBounds { get; private set; } = DefaultBounds;
    [field: Stored] public Vector2 FootprintSize { get; private set; } = Vector2.One;
    [field: Stored] public bool WalkableBlock { get; private set; }
    [field: Stored] public int SortingOrderHint { get; private set; }
    [field: Stored] public string? Notes { get; private set; }

    public void ResetForNewProp(string generatedInstanceId, string? sourceResourceId)
    {
        PropInstanceId = generatedInstanceId;
        ResourceId = sourceResourceId ?? "";
        // A resource id "tree" serves as the name too; null or blanks give the instance id
        // instead.
        DisplayName = sourceResourceId.OrIfBlank(generatedInstanceId);
        GridPosition = default;
        LocalPivot = DefaultPivot;
        LocalBounds = DefaultBounds;
        FootprintSize = Vector2.One;
        // Props start with this off, where composites and slots start with it on.
        WalkableBlock = false;
        SortingOrderHint = 0;
        Notes = "";
    }

    public override void Reset()
    {
        PropInstanceId = PropInstanceId.OrIfBlank("prop_001");
        LocalBounds = LocalBounds.OrIfEmpty(DefaultBounds);
        FootprintSize = FootprintSize.OrIfEmpty(Vector2.One);
    }
}
