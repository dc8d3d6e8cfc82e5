/*
 * Defines the source records that MapSpatialAuthoring gathers for one object. An occlusion refers
 * to a zone shape and to two render units by their local ids, as plain text that is not resolved
 * here. Shapes, render units and occlusions each carry their own state filter, which limits when
 * they apply.
 */
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>
/// Values are separate bits and can be combined: WalkBlocker with Picking is 2 + 8 = 10.
/// </summary>
[Flags]
public enum MapSpatialAuthoringUsage
{
    None = 0,
    WalkSurface = 1,
    WalkBlocker = 2,
    Occlusion = 4,
    Picking = 8,
}

public enum MapSpatialAuthoringRetention
{
    BakeOnly = 0,
    KeepRuntime = 1,
}

public enum MapSpatialAuthoringOcclusionConstraint
{
    Between = 0,
    AfterBackground = 1,
    BeforeForeground = 2,
}

/// <summary>The object states under which a source applies.</summary>
public sealed class MapSpatialSourceStateFilter
{
    /// <summary>
    /// True with both lists empty, so a new source is not tied to any status until it is narrowed.
    /// </summary>
    public bool Always = true;
    public List<int> Statuses = [];
    public List<MapSpatialSourceRequiredStatus> RequiredParentStates = [];
}

public sealed class MapSpatialSourceRequiredStatus
{
    public string? ParentObjectKey;
    public int Status;
}

public sealed class MapSpatialSourceShape
{
    public string? LocalId;
    public FlatCollider? Collider;
    public MapSpatialAuthoringUsage Usage;
    public MapSpatialAuthoringRetention Retention;
    public MapSpatialSourceStateFilter State = new();
}

/// <summary>A group of renderers anchored at a foot point.</summary>
public sealed class MapSpatialSourceRenderUnit
{
    public string? LocalId;
    public SceneObject? FootAnchor;
    public bool BackgroundSurface;
    public int BackgroundLayer;
    public MapSpatialSourceStateFilter State = new();
    public List<WorldRenderer> Renderers = [];
    public List<DrawGroup> SortingGroups = [];
}

/// <summary>How what stands in a zone is ordered against two render units.</summary>
public sealed class MapSpatialSourceOcclusion
{
    public string? LocalId;
    /// <summary>
    /// Has to equal the LocalId of a shape, so renaming that shape means changing this text as
    /// well.
    /// </summary>
    public string? ZoneShapeLocalId;
    public MapSpatialAuthoringOcclusionConstraint ConstraintMode;
    public string? ForegroundRenderUnitLocalId;
    public string? BackgroundRenderUnitLocalId;
    public SceneObject? BoundaryStart;
    public SceneObject? BoundaryEnd;
    public MapSpatialSourceStateFilter State = new();
}
