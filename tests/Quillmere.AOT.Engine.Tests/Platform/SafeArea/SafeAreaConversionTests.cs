/*
 * Checks how safe areas are translated between the internal snapshot, whose fractions count from
 * the bottom of the window, and two outside forms that count pixels from the top. ToDto produces
 * the contract form, and TryFromWeChatWindowInfoJson reads the host's JSON document. The last test
 * follows SafeAreaContractAdapter, which passes converted snapshots on from a live service until
 * it is disposed.
 */
using Quillmere.AOT.Platform;
using Quillmere.Framework;
using Quillmere.Platform.SafeArea;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class SafeAreaConversionTests
{
    /// <summary>
    /// A window of 8 by 16 keeps the sums small: one pixel is 1/8 across and 1/16 up.
    /// </summary>
    private static readonly SafeAreaSnapshot Portrait = SafeAreaSnapshot.FullScreen("Android", "UnityScreen", new WindowSize(8, 16), 1);

    [Fact]
    public void The_contract_counts_pixels_from_the_top_with_halves_to_even_and_keeps_the_fractions()
    {
        // In pixels this is x 2.5, y 1, width 3.5, height 12. Rounding halves to even gives 2 and
        // 4, and the distance from the top is 16 - 1 - 12 = 3.
        var area = new Rect(2.5f / 8, 1f / 16, 3.5f / 8, 12f / 16);
        // The first lies wholly to the right of the window and is dropped. The second is cut to x
        // 0 to 0.5 and y 0.75 to 1, which makes 4 by 4 pixels at the top left.
        HostObstructionRect[] obstructions = [new("outside", new(1.5f, 0, 1, 1)), new("notch", new(-0.5f, 0.75f, 1, 1))];

        var dto = SafeAreaSnapshotDtoConverter.ToDto(Portrait with { NormalizedSafeArea = area, Obstructions = obstructions });

        Assert.Equal((2, 3, 4, 12), (dto.SafeAreaXPx, dto.SafeAreaYPx, dto.SafeAreaWidthPx, dto.SafeAreaHeightPx));
        Assert.Equal((area.Y, SafeAreaOrientation.Portrait), (dto.NormalizedSafeAreaY, dto.Orientation));
        var notch = Assert.Single(dto.Obstructions);
        Assert.Equal((0, 0, 4, 4, 0.75f), (notch.XPx, notch.YPx, notch.WidthPx, notch.HeightPx, notch.NormalizedY));
    }

    /// <summary>
    /// Several texts hold more than one known fragment, so the order of the checks matters:
    /// Fallback beats Screen, notch and menu beat top, and bottom beats left. Case is ignored, and
    /// a null source is Unknown.
    /// </summary>
    [Theory]
    [InlineData("UnityScreenFallback", SafeAreaSource.Fallback, "top NOTCH", HostObstructionKind.Cutout)]
    [InlineData("AndroidHost", SafeAreaSource.HostWindowSafeArea, "topMenu", HostObstructionKind.FloatingMenu)]
    [InlineData("AndroidDisplayCutout", SafeAreaSource.EngineScreenSafeArea, "left-bottom", HostObstructionKind.BottomInset)]
    [InlineData(null, SafeAreaSource.Unknown, "keyboard", HostObstructionKind.Unknown)]
    public void The_first_known_fragment_decides(string? source, SafeAreaSource isSource, string kind, HostObstructionKind isKind)
    {
        var dto = SafeAreaSnapshotDtoConverter.ToDto(Portrait with { Source = source!, Obstructions = [new(kind, new(0, 0, 1, 1))] });

        Assert.Equal((isSource, isKind), (dto.Source, dto.Obstructions[0].Kind));
    }

    [Fact]
    public void A_host_document_is_flipped_and_loses_its_empty_obstructions()
    {
        // The safe area's lower edge is 200 - 50 - 150 = 0 and its height 150 / 200 = 0.75. The
        // menu at the top becomes y (200 - 50) / 200 = 0.75. The null entry and the one without a
        // height are left out.
        const string Json = """
            {
              "windowWidth": 100, "windowHeight": 200, "safeArea": { "x": 0, "y": 50, "width": 100, "height": 150 },
              "obstructions": [null, { "kind": "flat", "width": 9 }, { "kind": "menu", "width": 100, "height": 50 }]
            }
            """;

        Assert.True(SafeAreaSnapshotUtility.TryFromWeChatWindowInfoJson(Json, out var snapshot, revision: 4));
        Assert.Equal(("WeChatWindowInfo", new Rect(0, 0, 1, 0.75f)), (snapshot.Source, snapshot.NormalizedSafeArea));
        Assert.Equal([new HostObstructionRect("menu", new(0, 0.75f, 1, 0.25f))], snapshot.Obstructions);
    }

    /// <summary>
    /// Blank text, broken JSON, a missing safe area and a window without height, by which nothing
    /// can be divided, all give false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(" ")]
    [InlineData("{")]
    [InlineData("""{"windowWidth":100,"windowHeight":200}""")]
    [InlineData("""{"windowWidth":100,"windowHeight":0,"safeArea":{}}""")]
    public void An_incomplete_host_document_is_refused(string json) =>
        Assert.False(SafeAreaSnapshotUtility.TryFromWeChatWindowInfoJson(json, out _, revision: 1));

    [Fact]
    public void The_adapter_passes_refreshes_on_until_it_is_disposed()
    {
        using var test = new TestEngine();
        var service = new EngineScreenSafeAreaService();
        var adapter = new SafeAreaContractAdapter(service);
        var seen = new List<SafeAreaOrientation>();
        adapter.Changed += dto => seen.Add(dto.Orientation);

        test.Window.Resize(960, 540);
        adapter.Refresh("rotated");
        adapter.Dispose();
        test.Window.Resize(540, 960);
        // The service itself still refreshes here; the disposed adapter neither reports it nor
        // moves on from the 960-pixel snapshot.
        service.Refresh();

        Assert.Equal([SafeAreaOrientation.LandscapeLeft], seen);
        Assert.Equal(960, adapter.Current.ScreenWidthPx);
    }
}
