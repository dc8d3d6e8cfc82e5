/*
 * Holds the data of a map's navigation layer: polygons that mark ground as walkable or blocked,
 * and pairs of cells between which a path is looked for.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

public enum NavigationRegionRule
{
    Walkable = 0,
    Blocked = 1,
}

/// <summary>An authored polygon.</summary>
public sealed class NavigationRegion
{
    public string? Id = "region";
    public string? DisplayName = "新区域";
    public NavigationRegionRule Rule;
    public int Priority;
    public bool Enabled = true;
    public bool Visible = true;
    public bool Locked;
    [Limits(0, 1)] public float Opacity = 0.35f;
    /// <summary>
    /// Starts empty, so a new region encloses no area until points are added.
    /// </summary>
    public List<Vector2> Vertices = [];
    [Multiline] public string? Notes;
}

/// <summary>A path that must, or should, exist between two cells.</summary>
public sealed class NavigationPathProbe
{
    public string? Id = "path";
    public GridCell Start;
    public GridCell End;
    public bool Required = true;
}
