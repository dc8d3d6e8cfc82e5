/*
 * Turns a launcher snapshot into the contract's record. ToDto clamps the safe area to the unit
 * square, derives whole pixels from the clamped fractions and resolves the source keyword through
 * a table. ConvertObstructions then does the same for each covered region, reusing the snapshot's
 * window size, source and capture time. No state is kept between calls, but the capture time is
 * read afresh, so converting one snapshot twice can give unequal records.
 */
using Quillmere.AOT.Platform;
using Quillmere.Framework;

namespace Quillmere.Platform.SafeArea;

/// <summary>Makes the contract's record, whose pixels count from the upper left while its fractions keep the lower left.</summary>
public static class SafeAreaSnapshotDtoConverter
{
    // In both tables the first fragment that the text contains decides; with none it is Unknown, the default.
    private static readonly (string Fragment, SafeAreaSource Source)[] Sources =
    [
        ("fallback", SafeAreaSource.Fallback),
        ("wechat", SafeAreaSource.HostWindowSafeArea),
        ("host", SafeAreaSource.HostWindowSafeArea),
        ("browser", SafeAreaSource.BrowserViewport),
        ("unity", SafeAreaSource.EngineScreenSafeArea),
        ("android", SafeAreaSource.EngineScreenSafeArea),
        ("displaycutout", SafeAreaSource.EngineScreenSafeArea),
    ];

    /// <summary>
    /// Order matters here: a kind of "top cutout" contains two of the fragments and becomes a
    /// Cutout, because that row precedes "top".
    /// </summary>
    private static readonly (string Fragment, HostObstructionKind Kind)[] Kinds =
    [
        ("cutout", HostObstructionKind.Cutout),
        ("notch", HostObstructionKind.Cutout),
        ("menu", HostObstructionKind.FloatingMenu),
        ("top", HostObstructionKind.TopInset),
        ("bottom", HostObstructionKind.BottomInset),
        ("left", HostObstructionKind.LeftInset),
        ("right", HostObstructionKind.RightInset),
    ];

    public static SafeAreaSnapshotDto ToDto(SafeAreaSnapshot snapshot)
    {
        // Negative sizes become 0, so the pixel values come out as 0 and the orientation as
        // Unknown.
        var (width, height) = (Math.Max(0, snapshot.WindowSize.Width), Math.Max(0, snapshot.WindowSize.Height));
        var area = SafeAreaSnapshotUtility.ClampRect(snapshot.NormalizedSafeArea);
        var pixels = ToPixels(area, width, height);
        var source = ResolveSource(snapshot.Source);
        var capturedAt = PlatformTime.UnixNowMs();
        return new SafeAreaSnapshotDto(
            width, height,
            pixels.X, pixels.Y, pixels.Width, pixels.Height,
            area.X, area.Y, area.Width, area.Height,
            DevicePixelRatio: 1, CoordinateScale: 1, ResolveOrientation(width, height), source, snapshot.IsFallback, capturedAt,
            ConvertObstructions(snapshot.Obstructions, width, height, source, capturedAt));
    }

    /// <summary>
    /// The region is clamped before its area is tested, so one that lies wholly outside the window
    /// shrinks to nothing and is dropped.
    /// </summary>
    private static IReadOnlyList<HostObstructionRectDto> ConvertObstructions(
        HostObstructionRect[] obstructions, int width, int height, SafeAreaSource source, long capturedAt) =>
    [
        .. from obstruction in obstructions
           let area = SafeAreaSnapshotUtility.ClampRect(obstruction.NormalizedRect)
           where SafeAreaSnapshotUtility.HasArea(area)
           let pixels = ToPixels(area, width, height)
           select new HostObstructionRectDto(
               ResolveKind(obstruction.Kind),
               pixels.X, pixels.Y, pixels.Width, pixels.Height,
               area.X, area.Y, area.Width, area.Height,
               BlocksInput: true, source, capturedAt),
    ];

    /// <summary>
    /// The upper edge becomes Y: in a window 1000 high, an area with Y 0.1 and height 0.8 has YMax
    /// 0.9, which gives Y 100 and height 800.
    /// </summary>
    private static (int X, int Y, int Width, int Height) ToPixels(Rect area, int width, int height) =>
        (Round(area.X * width), Round((1 - area.YMax) * height), Round(area.Width * width), Round(area.Height * height));

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int Round(float pixels) => (int)MathF.Round(pixels, MidpointRounding.ToEven);

    /// <summary>
    /// A square window counts as Portrait.
    /// </summary>
    private static SafeAreaOrientation ResolveOrientation(int width, int height) =>
        width <= 0 || height <= 0 ? SafeAreaOrientation.Unknown
        : height < width ? SafeAreaOrientation.LandscapeLeft
        : SafeAreaOrientation.Portrait;

    /// <summary>
    /// "UnityScreenFallback" matches both "fallback" and "unity"; the earlier row wins, so it
    /// resolves to Fallback.
    /// </summary>
    private static SafeAreaSource ResolveSource(string source) =>
        Sources.FirstOrDefault(row => ContainsIgnoreCase(source, row.Fragment)).Source;

    private static HostObstructionKind ResolveKind(string kind) =>
        Kinds.FirstOrDefault(row => ContainsIgnoreCase(kind, row.Fragment)).Kind;

    private static bool ContainsIgnoreCase(string value, string fragment) => value.Contains(fragment, StringComparison.OrdinalIgnoreCase);
}
