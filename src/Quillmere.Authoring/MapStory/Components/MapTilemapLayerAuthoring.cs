/*
 * Ties a tile map to a layer id, a layer type and walkability defaults. ResetForNewLayer takes the
 * tile map from its caller and overwrites everything; Reset repairs an existing layer, filling a
 * blank id and looking on its own object for a missing tile map.
 */
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

public enum MapTilemapLayerType
{
    Ground = 0,
    Piece = 1,
    Overlay = 2,
    Collision = 3,
    Decor = 4,
}

/// <summary>Marks a tile map as a layer of the map.</summary>
[Menu("Quillmere/Map Story/Map Tilemap Layer Authoring")]
public sealed class MapTilemapLayerAuthoring : AuthoringComponent
{
    [field: Stored] public string? LayerId { get; private set; }
    [field: Stored] public MapTilemapLayerType LayerType { get; private set; }
    [field: Stored] public TileMap? Tilemap { get; private set; }
    [field: Stored] public bool DefaultWalkable { get; private set; } = true;
    [field: Stored] public bool DefaultWalkableBlock { get; private set; }
    [field: Stored] public string? Notes { get; private set; }

    public void ResetForNewLayer(string generatedLayerId, TileMap? targetTilemap)
    {
        LayerId = generatedLayerId;
        LayerType = MapTilemapLayerType.Ground;
        Tilemap = targetTilemap;
        DefaultWalkable = true;
        DefaultWalkableBlock = false;
        Notes = "";
    }

    public override void Reset()
    {
        LayerId = LayerId.OrIfBlank("layer_001");
        // Covers both a null reference and a tile map that is no longer alive. A living one is
        // kept, even if it belongs to another object.
        if (Tilemap is not { IsAlive: true })
            Tilemap = Owner.Get<TileMap>();
    }
}
