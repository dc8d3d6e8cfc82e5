/*
 * Describes one named point of a map and shows it in an editor. ResetForNewMarker overwrites all
 * stored values for a fresh marker, while Reset only fills a blank id and replaces bounds without
 * extent, so type, texts and resource id survive it. Draw gets its colour from the marker type
 * through ColorOf and works in the object's space, so box and sphere move with the object.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

public enum MapMarkerType
{
    StoryPoint = 0,
    ActorAnchor = 1,
    CameraAnchor = 2,
    EffectAnchor = 3,
    TriggerPoint = 4,
}

/// <summary>A named point of the map.</summary>
[Menu("Quillmere/Map Story/Map Marker Authoring")]
public sealed class MapMarkerAuthoring : AuthoringComponent
{
    private static readonly Rect DefaultBounds = new(-0.25f, -0.25f, 0.5f, 0.5f);

    [field: Stored] public string? MarkerId { get; private set; }
    [field: Stored] public string? ResourceId { get; private set; }
    [field: Stored] public MapMarkerType MarkerType { get; private set; }
    [field: Stored] public Rect LocalBounds { get; private set; } = DefaultBounds;
    [field: Stored] public string? Description { get; private set; }
    [field: Stored] public string? Notes { get; private set; }

    public void ResetForNewMarker(string generatedMarkerId) => ResetForNewMarker(generatedMarkerId, "");

    public void ResetForNewMarker(string generatedMarkerId, string? sourceResourceId)
    {
        MarkerId = generatedMarkerId;
        ResourceId = sourceResourceId ?? "";
        MarkerType = MapMarkerType.StoryPoint;
        LocalBounds = DefaultBounds;
        Description = generatedMarkerId;
        Notes = "";
    }

    public override void Reset()
    {
        MarkerId = MarkerId.OrIfBlank("marker_001");
        LocalBounds = LocalBounds.OrIfEmpty(DefaultBounds);
    }

    public override void Draw(IEditorDrawing drawing) => DrawInLocalSpace(drawing, () =>
    {
        var color = ColorOf(MarkerType) with { A = 0.85f };
        drawing.WireBox(new Vector3(LocalBounds.Center, 0), new Vector3(LocalBounds.Size, 0.04f), color);
        // The sphere sits at the object's origin and the box at the centre of its bounds, so the
        // two part when the bounds are not centred on zero.
        drawing.Sphere(Vector3.Zero, 0.05f, color);
    });

    /// <summary>
    /// StoryPoint, and a number that matches no member, take the last colour; a new type needs its
    /// own arm to be told apart.
    /// </summary>
    private static Color ColorOf(MapMarkerType type) => type switch
    {
        MapMarkerType.ActorAnchor => new(0.3f, 0.75f, 1),
        MapMarkerType.CameraAnchor => new(0.75f, 0.55f, 1),
        MapMarkerType.EffectAnchor => new(1, 0.78f, 0.28f),
        MapMarkerType.TriggerPoint => new(1, 0.45f, 0.45f),
        _ => new(0.35f, 0.9f, 0.6f),
    };
}
