/*
 * Defines the grid of a navigation bake, converts between grid and map coordinates, and bounds the
 * work a bake may ask for. The fields can be set freely, so call IsValid after a change and before
 * converting: MapToGrid divides by the cell size and Snap by the step. GridToMap and MapToGrid
 * undo each other up to rounding, and Snap goes through both.
 */
using System.Numerics;
using Quillmere.Authoring.Editing;
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

public enum NavigationProjection
{
    Isometric45 = 0,
    Orthogonal = 1,
}

/// <summary>A navigation grid and the limits of baking it. The conversions assume a profile that <see cref="IsValid"/> accepts.</summary>
public sealed class NavigationBakeProfile
{
    private const float SmallestCellSize = 0.0001f;
    private const int FarthestCorner = 999_999;
    private const int MostSamplesPerAxis = 16;
    private const int MostCells = 262_144;
    private const int MostSampleWork = 100_000_000;

    public int Version = 1;
    public NavigationProjection Projection;
    public Vector2 CellSize = new(1, 0.5f);
    public Vector2 OriginInMap;
    public GridRect CellBounds = new(-16, -16, 32, 32);
    [Limits(1, MostSamplesPerAxis)] public int SamplesPerAxis = 1;
    public bool ConservativeCells = true;
    [Limits(0)] public float ActorRadius;
    [Limits(0)] public float BoundaryInset;
    [Limits(0.001)] public float SnapStep = 1;
    public bool DiagnoseIslands = true;
    public int MaxCells = 65_536;
    public int MaxSampleWork = 16_000_000;

    public string GridKind => IsIsometric ? "isometric_45" : "orthogonal";

    public float Clearance => ActorRadius + BoundaryInset;

    private bool IsIsometric => Projection == NavigationProjection.Isometric45;

    /// <summary>
    /// Comparisons with NaN are false, so NaN fails here. As neither radius may be negative, one
    /// finite check of their sum also catches an infinite radius.
    /// </summary>
    private bool HasValidGeometry =>
        IsFinite(CellSize) && CellSize is { X: > SmallestCellSize, Y: > SmallestCellSize }
        && IsFinite(OriginInMap)
        && ActorRadius >= 0 && BoundaryInset >= 0 && float.IsFinite(Clearance)
        && SnapStep > 0 && float.IsFinite(SnapStep);

    /// <summary>
    /// The casts to long matter: Math.Abs throws on int.MinValue, and 65,536 times 65,536 would
    /// wrap to 0 in unchecked int arithmetic and pass.
    /// </summary>
    private bool HasValidBounds =>
        CellBounds is { Width: >= 1, Height: >= 1 }
        && Math.Abs((long)CellBounds.X) <= FarthestCorner
        && Math.Abs((long)CellBounds.Y) <= FarthestCorner
        && (long)CellBounds.Width * CellBounds.Height <= MaxCells;

    public static bool IsValid(NavigationBakeProfile? p) => p is
    {
        Version: 1,
        Projection: NavigationProjection.Isometric45 or NavigationProjection.Orthogonal,
        SamplesPerAxis: >= 1 and <= MostSamplesPerAxis,
        MaxCells: >= 1 and <= MostCells,
        MaxSampleWork: >= 1 and <= MostSampleWork,
        HasValidGeometry: true,
        HasValidBounds: true,
    };

    /// <summary>
    /// With the default cell size, a zero origin and the isometric projection, (2, 1) gives (1, 3)
    /// * (1, 0.5) * 0.5 = (0.5, 0.75). The orthogonal one gives (2, 0.5).
    /// </summary>
    public Vector2 GridToMap(Vector2 grid) =>
        OriginInMap + (IsIsometric ? new Vector2(grid.X - grid.Y, grid.X + grid.Y) * CellSize * 0.5f : grid * CellSize);

    public Vector2 MapToGrid(Vector2 map)
    {
        var cells = (map - OriginInMap) / CellSize;
        // Undoes GridToMap: (0.5, 0.75) / (1, 0.5) = (0.5, 1.5), whose sum 2 and difference 1 are
        // the grid position.
        return IsIsometric ? new Vector2(cells.X + cells.Y, cells.Y - cells.X) : cells;
    }

    /// <summary>The nearest map point that lies on a multiple of <see cref="SnapStep"/> in the grid.</summary>
    public Vector2 Snap(Vector2 map)
    {
        var grid = MapToGrid(map);
        return GridToMap(new Vector2(NearestInteger(grid.X / SnapStep), NearestInteger(grid.Y / SnapStep)) * SnapStep);
    }

    public NavigationBakeProfile WithCellBounds(GridRect bounds)
    {
        // The copy is shallow, so a field of a reference type added later would be shared. The new
        // bounds are not checked here.
        var copy = (NavigationBakeProfile)MemberwiseClone();
        copy.CellBounds = bounds;
        return copy;
    }

    // Not MathF.Round: adding the half in single precision carries the float just below 0.5 up to 1, and snapping must do the same.
    private static float NearestInteger(float value)
    {
        var magnitude = MathF.Abs(value);
        var whole = MathF.Floor(magnitude);
        // An exact half goes to the even neighbour: 2.5 gives 2 + 0 = 2, and 3.5 gives 3 + 1 = 4.
        // The sign is put back afterwards, so -2.5 gives -2.
        var nearest = magnitude - whole == 0.5f ? whole + whole % 2 : MathF.Floor(magnitude + 0.5f);
        return MathF.CopySign(nearest, value);
    }

    private static bool IsFinite(Vector2 vector) => float.IsFinite(vector.X) && float.IsFinite(vector.Y);
}
