/*
 * Holds what a designer records about one placed composite piece and draws its outline.
 * ResetForNewComposite overwrites every stored value, so it suits a new piece; Reset repairs only
 * a blank instance id and extents that are empty, and leaves the rest alone. Draw works in the
 * object's own space, so the outline follows the object.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>A placed composite piece.</summary>
[Menu("Quillmere/Map Story/Map Composite Instance Authoring")]
public sealed class MapCompositeInstanceAuthoring : AuthoringComponent
{
    private static readonly Rect DefaultBounds = new(-1, -0.5f, 2, 1);

    [field: Stored] public string? InstanceId { get; private set; }
    [field: Stored] public string? ResourceId { get; private set; }
    [field: Stored] public string? DisplayName { get; private set; }
    [field: Stored] public GridCell GridPosition { get; private set; }
    [field: Stored] public Rect LocalBounds { get; private set; } = DefaultBounds;
    [field: Stored] public Vector2 FootprintSize { get; private set; } = Vector2.One;
    [field: Stored] public bool WalkableBlock { get; private set; } = true;
    [field: Stored] public string? Notes { get; private set; }

    public void ResetForNewComposite(string generatedInstanceId, string? sourceResourceId)
    {
        InstanceId = generatedInstanceId;
        ResourceId = sourceResourceId ?? "";
        // With a null or blank resource id the piece is named after its instance id. ResourceId
        // itself turns only null into empty text and keeps blanks as they are.
        DisplayName = sourceResourceId.OrIfBlank(generatedInstanceId);
        GridPosition = default;
        LocalBounds = DefaultBounds;
        FootprintSize = Vector2.One;
        WalkableBlock = true;
        Notes = "";
    }

    public override void Reset()
    {
        InstanceId = InstanceId.OrIfBlank("composite_001");
        LocalBounds = LocalBounds.OrIfEmpty(DefaultBounds);
        // Replaced as a pair: (3, 0) becomes (1, 1), not (3, 1).
        FootprintSize = FootprintSize.OrIfEmpty(Vector2.One);
    }

    public override void Draw(IEditorDrawing drawing) => DrawInLocalSpace(drawing, () => drawing.WireBox(
        new Vector3(LocalBounds.Center, 0),
        new Vector3(LocalBounds.Size, 0.05f),
        WalkableBlock ? new Color(1, 0.55f, 0.25f, 0.75f) : new Color(0.65f, 0.9f, 0.35f, 0.75f)));
}
