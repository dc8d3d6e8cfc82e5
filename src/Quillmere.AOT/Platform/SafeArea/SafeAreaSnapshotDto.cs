namespace Quillmere.AOT.Platform;

/// <summary>The safe area, in pixels and as fractions of the screen.</summary>
/// <param name="CoordinateScale">The scale from host coordinates to screen pixels.</param>
/// <param name="IsFallback">The area was assumed, not measured.</param>
public readonly record struct SafeAreaSnapshotDto(
    int ScreenWidthPx,
    int ScreenHeightPx,
    int SafeAreaXPx,
    int SafeAreaYPx,
    int SafeAreaWidthPx,
    int SafeAreaHeightPx,
    float NormalizedSafeAreaX,
    float NormalizedSafeAreaY,
    float NormalizedSafeAreaWidth,
    float NormalizedSafeAreaHeight,
    float DevicePixelRatio,
    float CoordinateScale,
    SafeAreaOrientation Orientation,
    SafeAreaSource Source,
    bool IsFallback,
    long CapturedAtUnixMs,
    IReadOnlyList<HostObstructionRectDto>? Obstructions)
{
    public IReadOnlyList<HostObstructionRectDto> Obstructions { get => field ?? []; init; } = Obstructions ?? [];

    /// <summary>A fallback in which the whole screen is safe. A negative size counts as zero.</summary>
    public static SafeAreaSnapshotDto FullScreen(int width, int height, SafeAreaSource source, long capturedAtUnixMs) => new()
    {
        ScreenWidthPx = Math.Max(0, width),
        ScreenHeightPx = Math.Max(0, height),
        SafeAreaWidthPx = Math.Max(0, width),
        SafeAreaHeightPx = Math.Max(0, height),
        NormalizedSafeAreaWidth = 1,
        NormalizedSafeAreaHeight = 1,
        DevicePixelRatio = 1,
        CoordinateScale = 1,
        Source = source,
        IsFallback = true,
        CapturedAtUnixMs = capturedAtUnixMs,
        Obstructions = [],
    };
}

public enum SafeAreaOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

public enum SafeAreaSource
{
    Unknown = 0,
    Fallback = 1,
    EngineScreenSafeArea = 2,
    HostWindowSafeArea = 3,
    HostMenuInsets = 4,
    BrowserViewport = 5,
}
