/*
 * Covers the navigation profile's arithmetic and limits, and the handover of bake results to the
 * area source. Grid cells are projected to map positions and back, first with fixed numbers and
 * then with random profiles. Accepting a bake is checked through the next bake input, which shows
 * what the source really stored.
 */
using System.Numerics;
using CsCheck;
using Quillmere.Authoring.MapStory;
using Quillmere.Framework;

namespace Quillmere.Authoring.Tests.MapStory;

public sealed class NavigationTests
{
    /// <summary>
    /// The origin is (10, 20) and the expected values follow from cells 1 wide and 0.5 high.
    /// Isometric cell (2, 0) moves half a cell per step on both axes, giving (11, 20.5); orthogonal
    /// cell (2, 3) moves whole cells, giving (12, 21.5). The undefined projection 5 behaves as
    /// orthogonal.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 11, 20.5f, "isometric_45")]
    [InlineData(0, 0, 1, 9.5f, 20.25f, "isometric_45")]
    [InlineData(1, 2, 3, 12, 21.5f, "orthogonal")]
    [InlineData(5, -2, 3, 8, 21.5f, "orthogonal")]
    public void A_cell_lies_where_the_projection_puts_it(int projection, int gridX, int gridY, float x, float y, string kind)
    {
        var profile = new NavigationBakeProfile { Projection = (NavigationProjection)projection, OriginInMap = new Vector2(10, 20) };

        Assert.Equal((new Vector2(x, y), kind), (profile.GridToMap(new Vector2(gridX, gridY)), profile.GridKind));
    }

    [Fact]
    public void Every_cell_comes_back_from_the_map_and_draws_nearby_points_to_itself()
    {
        static Gen<Vector2> Vectors(float from, float to) =>
            Gen.Select(Gen.Float[from, to], Gen.Float[from, to], (x, y) => new Vector2(x, y));
        var profiles = Gen.Select(Gen.Enum<NavigationProjection>(), Vectors(0.25f, 4), Vectors(-100, 100), (projection, size, origin) =>
            new NavigationBakeProfile { Projection = projection, CellSize = size, OriginInMap = origin });
        var cells = Gen.Select(Gen.Int[-512, 512], Gen.Int[-512, 512], (x, y) => new Vector2(x, y));

        // Offsets stop at 0.45 because at 0.5 a point lies between two cells and rounding could go
        // either way. The round trip allows float error, but the snapped point must equal the
        // projected cell exactly.
        Gen.Select(profiles, cells, Vectors(-0.45f, 0.45f)).Sample((profile, cell, offset) =>
            Vector2.Distance(cell, profile.MapToGrid(profile.GridToMap(cell))) < 0.01f
            && profile.Snap(profile.GridToMap(cell + offset)) == profile.GridToMap(cell));
    }

    /// <summary>
    /// 0.49999997 is the float just below one half; adding 0.5 in single precision gives exactly 1,
    /// so it snaps to 1 where plain rounding would give 0. With a step of 0.25, 1.3 is 5.2 steps,
    /// which rounds to 5 and gives 1.25.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1, 2)]
    [InlineData(3.5f, 1, 4)]
    [InlineData(-2.5f, 1, -2)]
    [InlineData(-3.5f, 1, -4)]
    [InlineData(0.49999997f, 1, 1)]
    [InlineData(-0.49999997f, 1, -1)]
    [InlineData(1.3f, 0.25f, 1.25f)]
    public void Snapping_rounds_ties_to_even_and_all_else_in_single_precision(float x, float step, float expected)
    {
        var profile = new NavigationBakeProfile { Projection = NavigationProjection.Orthogonal, SnapStep = step };

        Assert.Equal(expected, profile.Snap(new Vector2(x, 0)).X);
    }

    /// <summary>
    /// The second row sits on the limits, with 512 * 512 = 262144 cells. In the refused rows, 65536
    /// * 65536 wraps to 0 in 32 bits, -2147483648 has no positive int counterpart, and 3e38 + 3e38
    /// becomes infinite. A radius of -1 with an inset of 2 has a positive sum, so checking the sum
    /// alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("'MaxCells':262144,'CellBounds':{'x':-999999,'y':999999,'width':512,'height':512},'SamplesPerAxis':16", true)]
    [InlineData("'Version':2", false)]
    [InlineData("'Projection':2", false)]
    [InlineData("'CellSize':{'x':0.0001}", false)]
    [InlineData("'CellSize':{'y':'Infinity'}", false)]
    [InlineData("'OriginInMap':{'y':'NaN'}", false)]
    [InlineData("'ActorRadius':-1,'BoundaryInset':2", false)]
    [InlineData("'ActorRadius':3e38,'BoundaryInset':3e38", false)]
    [InlineData("'SnapStep':0", false)]
    [InlineData("'SamplesPerAxis':17", false)]
    [InlineData("'CellBounds':{'width':0}", false)]
    [InlineData("'CellBounds':{'x':-1000000}", false)]
    [InlineData("'CellBounds':{'y':-2147483648}", false)]
    [InlineData("'CellBounds':{'width':65536,'height':65536}", false)]
    [InlineData("'MaxCells':262145", false)]
    [InlineData("'MaxSampleWork':0", false)]
    public void A_profile_is_valid_only_within_its_limits(string fields, bool valid) =>
        Assert.Equal(valid, NavigationBakeProfile.IsValid(new NavigationBakeProfile().With(fields)));

    /// <summary>
    /// Severity 2 or a cancelled run blocks a bake, while lower severities and a null issue list do
    /// not. Spatial colliders also need both hashes to be non-blank; legacy regions need neither.
    /// </summary>
    [Theory]
    [InlineData(MapNavigationSourceMode.LegacyRegions, "'Issues':[{'Severity':0},{'Severity':1}],'ResultHash':''", true)]
    [InlineData(MapNavigationSourceMode.LegacyRegions, "'Issues':[{'Severity':2}]", false)]
    [InlineData(MapNavigationSourceMode.LegacyRegions, "'Cancelled':true", false)]
    [InlineData(MapNavigationSourceMode.LegacyRegions, "'Issues':null", true)]
    [InlineData(MapNavigationSourceMode.LegacyRegions, "'BaseBlockedCells':null", false)]
    [InlineData(MapNavigationSourceMode.SpatialColliders, "'SourceHash':'s','ResultHash':'r'", true)]
    [InlineData(MapNavigationSourceMode.SpatialColliders, "'SourceHash':'s','ResultHash':' '", false)]
    [InlineData(MapNavigationSourceMode.SpatialColliders, "'ResultHash':'r'", false)]
    public void A_bake_is_copied_in_whole_or_not_at_all(MapNavigationSourceMode mode, string fields, bool accepted)
    {
        var source = new NavigationAreaSource { SourceMode = mode };
        var report = new NavigationBakeReport { BaseWalkableCells = [new GridCell(1, -2)] }.With(fields);

        Assert.Equal(accepted, source.AcceptBake(report));
        // Clearing the report's list after the handover shows that the source keeps cells of its
        // own.
        report.BaseWalkableCells.Clear();

        var next = source.CreateBakeInput();
        // A refused report leaves the cells empty and the hash null, so no part of it was stored.
        Assert.Equal(accepted ? [new GridCell(1, -2)] : [], next.LastWalkableCells!);
        Assert.Equal(accepted ? report.ResultHash : null, next.LastResultHash);
        // Unlike the cells, the profile is passed on by reference, so the bake input shares it
        // with the source.
        Assert.Same(source.Profile, next.Profile);
    }

    [Fact]
    public void Other_bounds_give_a_copy()
    {
        var profile = new NavigationBakeProfile { SnapStep = 2 };

        var copy = profile.WithCellBounds(new GridRect(1, 2, 3, 4));

        // The copy carries the snap step over, and the first profile keeps its default width of
        // 32.
        Assert.Equal((2, new GridRect(1, 2, 3, 4), 32), (copy.SnapStep, copy.CellBounds, profile.CellBounds.Width));
    }
}
