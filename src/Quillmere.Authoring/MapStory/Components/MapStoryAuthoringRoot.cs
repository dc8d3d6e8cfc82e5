/*
 * Holds the settings of a whole map: its id, version, cell size, canvas and delivery area. A new
 * root starts with a default for each of these, the map and the delivery area sharing one id.
 * Reset puts a default back only where the stored value is blank or too small.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

public enum MapAuthoringCoordinateSystem
{
    EngineWorld = 0,
    IsometricGrid = 1,
}

/// <summary>The root of one map.</summary>
[Menu("Quillmere/Map Story/Map Story Authoring Root")]
public sealed class MapStoryAuthoringRoot : AuthoringComponent
{
    private const string DefaultContentVersion = "local-dev.1";

    private static readonly Vector2 DefaultCellSize = new(1, 0.5f);
    private static readonly Rect DefaultCanvas = new(-8, -4, 16, 8);

    [field: Stored] public string? MapId { get; private set; } = DefaultIds.Map;
    [field: Stored] public string? ContentVersion { get; private set; } = DefaultContentVersion;
    [field: Stored] public int MapRevision { get; private set; } = 1;
    [field: Stored] public MapAuthoringCoordinateSystem CoordinateSystem { get; } = MapAuthoringCoordinateSystem.IsometricGrid;
    [field: Stored] public Vector2 CellSize { get; private set; } = DefaultCellSize;
    [field: Stored] public Rect CanvasBounds { get; private set; } = DefaultCanvas;
    [Stored] private string? deliveryAreaId = DefaultIds.Map;
    [field: Stored] public string? Notes { get; }

    /// <summary>
    /// Trims at each read and yields empty text for a blank id, not the default; only Reset writes
    /// the default back.
    /// </summary>
    public string DeliveryAreaId => deliveryAreaId.TrimmedOr("");

    public override void Reset()
    {
        MapId = MapId.OrIfBlank(DefaultIds.Map);
        ContentVersion = ContentVersion.OrIfBlank(DefaultContentVersion);
        // Revisions start at 1: 0 and -3 become 1, while 7 stays.
        MapRevision = Math.Max(1, MapRevision);
        CellSize = CellSize.OrIfEmpty(DefaultCellSize);
        CanvasBounds = CanvasBounds.OrIfEmpty(DefaultCanvas);
        deliveryAreaId = deliveryAreaId.OrIfBlank(DefaultIds.Map);
    }

    /// <summary>
    /// Sets no matrix, unlike DrawInLocalSpace: the object's transform moves the centre of the box,
    /// but the size is passed on as stored.
    /// </summary>
    public override void Draw(IEditorDrawing drawing) => drawing.WireBox(
        Vector3.Transform(new Vector3(CanvasBounds.Center, 0), Owner.LocalToWorld),
        new Vector3(CanvasBounds.Size, 0.05f),
        new Color(0.25f, 0.65f, 1, 0.35f));
}
