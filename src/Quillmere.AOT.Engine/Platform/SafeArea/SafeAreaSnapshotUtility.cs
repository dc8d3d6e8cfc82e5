/*
 * Builds snapshots from two kinds of pixel rectangle. Engine rectangles go through Normalize,
 * which only scales them, while host rectangles go through NormalizeTopLeft, which also flips the
 * vertical axis; both end in ClampEach, so the fractions stay within the window. For a host's
 * JSON, TryFromWeChatWindowInfoJson parses the text, checks it, converts the obstructions and then
 * the safe area. The methods hold no state, and the caller supplies the revision.
 */
using System.Text.Json;
using Quillmere.Framework;

namespace Quillmere.Platform.SafeArea;

/// <summary>Turns pixels into window fractions. The engine counts from the lower left, a mini-game host from the upper left.</summary>
public static class SafeAreaSnapshotUtility
{
    internal static Rect WholeWindow => new(0, 0, 1, 1);

    public static float Clamp01(float value) => Math.Clamp(value, 0, 1);

    /// <summary>
    /// Clamps the edges rather than the size: X -0.1 with width 0.5 has edges -0.1 and 0.4, and
    /// becomes X 0 with width 0.4.
    /// </summary>
    public static Rect ClampRect(Rect rect) => Between(Clamp01(rect.X), Clamp01(rect.Y), Clamp01(rect.XMax), Clamp01(rect.YMax));

    /// <summary>
    /// An empty window is answered first, since the divisions below need sizes above zero.
    /// </summary>
    public static Rect Normalize(Rect safeAreaPx, WindowSize window) => window.IsEmpty
        ? WholeWindow
        : ClampEach(
            safeAreaPx.X / window.Width, safeAreaPx.Y / window.Height, safeAreaPx.Width / window.Width, safeAreaPx.Height / window.Height);

    /// <summary>
    /// With a window 1000 high, a top-left Y of 50 and height 900 end at 950, so the bottom
    /// fraction is 0.95, the resulting Y is 0.05 and the height 0.9.
    /// </summary>
    public static Rect NormalizeTopLeft(Rect safeAreaPx, WindowSize window)
    {
        if (window.IsEmpty)
            return WholeWindow;

        var left = safeAreaPx.X / window.Width;
        var bottom = safeAreaPx.YMax / window.Height;
        return ClampEach(left, 1 - bottom, safeAreaPx.XMax / window.Width - left, bottom - safeAreaPx.Y / window.Height);
    }

    public static SafeAreaSnapshot FromEngineSafeArea(string? platform, Rect safeAreaPx, WindowSize window, string? source, int revision) =>
        FromEngineSafeArea(platform, safeAreaPx, window, [], source, revision);

    public static SafeAreaSnapshot FromEngineSafeArea(
        string? platform, Rect safeAreaPx, WindowSize window, HostObstructionRect[]? obstructions, string? source, int revision) =>
        new(platform, source, window, Normalize(safeAreaPx, window), obstructions, IsFallback: false, revision);

    public static SafeAreaSnapshot FromHostTopLeftSafeArea(
        string? platform, Rect safeAreaPx, WindowSize window, HostObstructionRect[]? obstructions, string? source, int revision) =>
        new(platform, source, window, NormalizeTopLeft(safeAreaPx, window), obstructions, IsFallback: false, revision);

    /// <summary>Keeps the obstructions that cover some of the window.</summary>
    public static HostObstructionRect[] ConvertHostObstructions(WeChatObstructionDto?[]? obstructionDtos, WindowSize window)
    {
        // Without this test, NormalizeTopLeft would answer an empty window with the whole window,
        // and each obstruction would seem to cover everything.
        if (obstructionDtos is null || window.IsEmpty)
            return [];

        // OfType drops null entries. The area is tested before conversion for sizes that are not
        // positive, and again after it, because a region to the right of the window is clamped to
        // zero width.
        return
        [
            .. obstructionDtos.OfType<WeChatObstructionDto>()
                .Where(dto => HasArea(dto.ToRect()))
                .Select(dto => new HostObstructionRect(dto.kind, NormalizeTopLeft(dto.ToRect(), window)))
                .Where(obstruction => HasArea(obstruction.NormalizedRect)),
        ];
    }

    /// <summary>False for a document that is blank, malformed, or without a safe area or a window size.</summary>
    public static bool TryFromWeChatWindowInfoJson(string? json, out SafeAreaSnapshot snapshot, int revision)
    {
        snapshot = default;
        if (ParseWindowInfo(json) is not { safeArea: { } safeArea, windowWidth: > 0, windowHeight: > 0 } info)
            return false;

        var window = new WindowSize(info.windowWidth, info.windowHeight);
        var obstructions = ConvertHostObstructions(info.obstructions, window);
        // The default name matters later: the contract converter finds "wechat" in it and reports
        // a host safe area.
        var source = string.IsNullOrWhiteSpace(info.source) ? "WeChatWindowInfo" : info.source;
        snapshot = FromHostTopLeftSafeArea(
            WeChatWindowSafeAreaService.PlatformName, safeArea.ToRect(), window, obstructions, source, revision);
        return true;
    }

    /// <summary>Edges that have crossed leave an empty rectangle at the lower ones.</summary>
    internal static Rect Between(float xMin, float yMin, float xMax, float yMax) =>
        Rect.FromEdges(xMin, yMin, Math.Max(xMax, xMin), Math.Max(yMax, yMin));

    internal static bool HasArea(Rect rect) => rect is { Width: > 0, Height: > 0 };

    /// <summary>
    /// The outer clamp is needed because position and size can each be in range while their sum is
    /// not: x 0.8 with width 0.5 ends at 1, leaving width 0.2.
    /// </summary>
    private static Rect ClampEach(float x, float y, float width, float height) =>
        ClampRect(new Rect(Clamp01(x), Clamp01(y), Clamp01(width), Clamp01(height)));

    /// <summary>
    /// Null stands for blank text, the JSON literal null and malformed JSON alike; the caller's
    /// pattern rejects them together.
    /// </summary>
    private static WeChatWindowInfoDto? ParseWindowInfo(string? json)
    {
        try
        {
            return string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize(json, WindowInfoJson.Default.WeChatWindowInfoDto);
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            return null;
        }
    }
}
