/*
 * Publishes safe area snapshots for the engine's window. Refresh takes the window's safe area and
 * cutouts through CutoutGeometry, replaces them with the system's insets if the fallback applies,
 * then stores the snapshot and raises Changed. The insets are cached per window size.
 */
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Platform.SafeArea;

/// <summary>Measures the engine's window, and asks the system about its cutout when the window reports nothing at all.</summary>
public sealed class EngineScreenSafeAreaService : ISafeAreaService
{
    private const string PlatformName = "Android";
    private const int FirstApiLevelWithCutouts = 28;

    // Only a success is kept, so a window that is not attached yet is asked about again.
    private DisplayCutout? cachedDisplayCutout;

    /// <summary>
    /// Fills Current before anyone can subscribe, so the engine must already be running here.
    /// </summary>
    public EngineScreenSafeAreaService() => Refresh();

    public event Action<SafeAreaSnapshot>? Changed;

    public SafeAreaSnapshot Current { get; private set; }

    public void Refresh()
    {
        var window = Engine.Current.Window;
        var size = new WindowSize(window.Width, window.Height);
        var area = CutoutGeometry.ResolveEngineSafeArea(window.SafeArea, window.Cutouts, size);
        var obstructions = CutoutGeometry.ConvertEngineCutouts(window.Cutouts, size);
        var source = "UnityScreen";
        if (ShouldUseAndroidDisplayCutoutFallback(area, window.Cutouts, size) && FindDisplayCutout(size) is { } cutout)
            (area, obstructions, source) = (cutout.SafeArea, cutout.Bands, "AndroidDisplayCutout");

        // The revision rises and Changed is raised on every refresh, even when the area is the
        // same.
        Current = SafeAreaSnapshotUtility.FromEngineSafeArea(PlatformName, area, size, obstructions, source, Current.Revision + 1);
        Changed?.Invoke(Current);
    }

    /// <summary>
    /// Any reported cutout, or a safe area smaller than the window, means that the window's own
    /// values are used.
    /// </summary>
    private static bool ShouldUseAndroidDisplayCutoutFallback(Rect area, IReadOnlyList<Rect> cutouts, WindowSize size) =>
        !size.IsEmpty && cutouts.Count == 0 && CutoutGeometry.CoversWindow(area, size);

    private DisplayCutout? FindDisplayCutout(WindowSize size)
    {
        // A turn from 1080 by 2400 to 2400 by 1080 changes the size and asks again. If that fails,
        // the old entry stays but is not returned.
        if (cachedDisplayCutout?.Size != size && TryGetAndroidDisplayCutoutSafeArea(size) is { } found)
            cachedDisplayCutout = found;
        return cachedDisplayCutout?.Size == size ? cachedDisplayCutout : null;
    }

    private static DisplayCutout? TryGetAndroidDisplayCutoutSafeArea(WindowSize size)
    {
        var insets = CutoutGeometry.ClampInsets(ReadInsetsFromHost(), size);
        // The origin is at the lower left, so a top inset of 100 in a height of 2400 puts the
        // upper edge at 2300.
        var area = Rect.FromEdges(insets.Left, insets.Bottom, size.Width - insets.Right, size.Height - insets.Top);
        // No insets means nothing to add, and insets that cross are refused: 600 on both sides of
        // a width of 1080 would leave -120.
        return insets == default || area.Width < 0 || area.Height < 0
            ? null
            : new DisplayCutout(size, area, CutoutGeometry.CreateInsetObstructions(insets, size));
    }

    private static CutoutInsets ReadInsetsFromHost()
    {
        try
        {
            return Engine.Current.Host is { Activity: not null, Cutouts: { ApiLevel: >= FirstApiLevelWithCutouts } cutouts }
                ? cutouts.ReadSafeInsets() ?? default
                : default;
        }
        catch (Exception)
        {
            // Whatever went wrong, the window's own values still serve.
            return default;
        }
    }

    private sealed record DisplayCutout(WindowSize Size, Rect SafeArea, HostObstructionRect[] Bands);
}
