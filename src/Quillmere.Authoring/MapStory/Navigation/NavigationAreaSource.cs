using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

public enum MapNavigationSourceMode
{
    LegacyRegions = 0,
    SpatialColliders = 1,
}

public enum MapSpatialWalkableGroundMode
{
    PolygonSurfaces = 0,
    WalkableGrid = 1,
}

/// <summary>A map's walkable area as it was authored, and the last bake of it that was accepted.</summary>
[Menu("Quillmere/Map Story/Navigation Area Source")]
public sealed class NavigationAreaSource : AuthoringComponent
{
    public const int CurrentSchemaVersion = 1;

    public int SchemaVersion = CurrentSchemaVersion;
    public int Revision = 1;
    public bool Draft = true;
    public MapNavigationSourceMode SourceMode;
    public MapSpatialWalkableGroundMode SpatialWalkableGroundMode;
    public NavigationBakeProfile Profile = new();
    public List<NavigationRegion> Regions = [];
    public List<NavigationPathProbe> PathProbes = [];
    [Hidden] public List<GridCell> WalkableGroundCells = [];
    [Hidden] public string? LastSourceHash;
    [Hidden] public string? LastResultHash;
    [Hidden] public int LastBakerVersion;
    [Hidden] public List<GridCell> LastWalkableCells = [];
    [Hidden] public List<GridCell> LastBlockedCells = [];

    protected override Type Companion => typeof(MapStoryAuthoringRoot);

    /// <summary>The profile and the lists are shared, not copied: leave the source alone while a baker reads them.</summary>
    public NavigationBakeInput CreateBakeInput() => new()
    {
        SchemaVersion = SchemaVersion,
        Revision = Revision,
        Draft = Draft,
        Profile = Profile,
        Regions = Regions,
        PathProbes = PathProbes,
        LastResultHash = LastResultHash,
        LastWalkableCells = LastWalkableCells,
        LastBlockedCells = LastBlockedCells,
    };

    /// <summary>Stores the result of a successful bake. A bake from spatial colliders must also carry both its hashes.</summary>
    public bool AcceptBake(NavigationBakeReport? report)
    {
        // A report that a tool filled by hand may have left a list out.
        if (report is not { Success: true, BaseWalkableCells: not null, BaseBlockedCells: not null })
            return false;

        var lacksHash = string.IsNullOrWhiteSpace(report.SourceHash) || string.IsNullOrWhiteSpace(report.ResultHash);
        if (lacksHash && SourceMode == MapNavigationSourceMode.SpatialColliders)
            return false;

        LastSourceHash = report.SourceHash;
        LastResultHash = report.ResultHash;
        LastBakerVersion = report.BakerVersion;
        LastWalkableCells = [.. report.BaseWalkableCells];
        LastBlockedCells = [.. report.BaseBlockedCells];
        return true;
    }
}
