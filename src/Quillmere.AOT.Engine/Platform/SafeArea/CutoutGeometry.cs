using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Platform.SafeArea;

/// <summary>What cutouts do to the safe area, in pixels from the window's lower left.</summary>
internal static class CutoutGeometry
{
    // Anything thinner is no cutout, and anything nearer to an edge touches it.
    private const float Tolerance = 0.5f;

    /// <summary>Pulls each edge of the safe area in past the cutouts that touch that edge of the window.</summary>
    public static Rect ResolveEngineSafeArea(Rect safeArea, IEnumerable<Rect> cutouts, WindowSize window)
    {
        var area = ClampPixelRect(safeArea, window);
        var (xMin, yMin, xMax, yMax) = (area.X, area.Y, area.XMax, area.YMax);
        foreach (var cutout in VisibleParts(cutouts, window))
        {
            var (atTop, atBottom) = (cutout.YMax >= window.Height - Tolerance, cutout.Y <= Tolerance);

            // A cutout of full height belongs to a side: counted against the top and the bottom it would leave no room at all.
            if (atTop != atBottom && Overlaps(cutout.X, cutout.XMax, xMin, xMax))
            {
                if (atTop)
                    yMax = Math.Min(yMax, cutout.Y);
                else
                    yMin = Math.Max(yMin, cutout.YMax);
            }

            if (!Overlaps(cutout.Y, cutout.YMax, yMin, yMax))
                continue;
            if (cutout.X <= Tolerance)
                xMin = Math.Max(xMin, cutout.XMax);
            if (cutout.XMax >= window.Width - Tolerance)
                xMax = Math.Min(xMax, cutout.X);
        }

        return SafeAreaSnapshotUtility.Between(xMin, yMin, xMax, yMax);
    }

    public static HostObstructionRect[] ConvertEngineCutouts(IEnumerable<Rect> cutouts, WindowSize window) =>
    [
        .. VisibleParts(cutouts, window).Select(part => new HostObstructionRect("cutout", SafeAreaSnapshotUtility.Normalize(part, window))),
    ];

    public static HostObstructionRect[] CreateInsetObstructions(CutoutInsets insets, WindowSize window)
    {
        var (width, height) = window;
        Rect[] bands =
        [
            new(0, height - insets.Top, width, insets.Top),
            new(0, 0, width, insets.Bottom),
            new(0, 0, insets.Left, height),
            new(width - insets.Right, 0, insets.Right, height),
        ];
        return ConvertEngineCutouts(bands, window);
    }

    public static CutoutInsets ClampInsets(CutoutInsets insets, WindowSize window) => new(
        Math.Clamp(insets.Left, 0, window.Width),
        Math.Clamp(insets.Top, 0, window.Height),
        Math.Clamp(insets.Right, 0, window.Width),
        Math.Clamp(insets.Bottom, 0, window.Height));

    public static bool CoversWindow(Rect area, WindowSize window) =>
        IsNear(area.X, 0) && IsNear(area.Y, 0) && IsNear(area.XMax, window.Width) && IsNear(area.YMax, window.Height);

    private static IEnumerable<Rect> VisibleParts(IEnumerable<Rect> cutouts, WindowSize window) =>
        cutouts.Select(cutout => ClampPixelRect(cutout, window)).Where(part => part is { Width: > Tolerance, Height: > Tolerance });

    private static Rect ClampPixelRect(Rect rect, WindowSize window) => window.IsEmpty
        ? default
        : SafeAreaSnapshotUtility.Between(
            Math.Clamp(rect.X, 0, window.Width),
            Math.Clamp(rect.Y, 0, window.Height),
            Math.Clamp(rect.XMax, 0, window.Width),
            Math.Clamp(rect.YMax, 0, window.Height));

    private static bool Overlaps(float aMin, float aMax, float bMin, float bMax) => aMin < bMax && bMin < aMax;

    private static bool IsNear(float a, float b) => Math.Abs(a - b) <= Tolerance;
}
