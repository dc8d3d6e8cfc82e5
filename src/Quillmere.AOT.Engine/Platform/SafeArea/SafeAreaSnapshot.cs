using Quillmere.Framework;

namespace Quillmere.Platform.SafeArea;

/// <summary>One measurement of the part of the window that no cutout, system inset or host menu covers.</summary>
/// <param name="Source">A keyword for where the values came from.</param>
/// <param name="NormalizedSafeArea">In fractions of the window, from its lower left.</param>
/// <param name="IsFallback">The whole window was assumed, not measured.</param>
/// <param name="Revision">One higher with each refresh of the service.</param>
public readonly record struct SafeAreaSnapshot(
    string? Platform,
    string? Source,
    WindowSize WindowSize,
    Rect NormalizedSafeArea,
    HostObstructionRect[]? Obstructions,
    bool IsFallback,
    int Revision)
{
    public string Platform { get => field ?? ""; init; } = Platform ?? "";
    public string Source { get => field ?? ""; init; } = Source ?? "";
    public WindowSize WindowSize { get; init; } = WindowSize;
    public Rect NormalizedSafeArea { get; init; } = NormalizedSafeArea;
    public HostObstructionRect[] Obstructions { get => field ?? []; init; } = Obstructions ?? [];
    public bool IsFallback { get; init; } = IsFallback;
    public int Revision { get; init; } = Revision;

    public static SafeAreaSnapshot FullScreen(string? platform, string? source, WindowSize windowSize, int revision) =>
        new(platform, source, windowSize, SafeAreaSnapshotUtility.WholeWindow, [], IsFallback: true, revision);
}

/// <summary>A covered region, in fractions of the window from its lower left.</summary>
public readonly record struct HostObstructionRect(string? Kind, Rect NormalizedRect)
{
    public string Kind { get => field ?? ""; init; } = Kind ?? "";
    public Rect NormalizedRect { get; init; } = NormalizedRect;
}

/// <summary>In pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
