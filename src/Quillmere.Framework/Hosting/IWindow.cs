using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.Hosting;

/// <summary>The surface that the engine draws on and takes its input from. Sizes are in pixels.</summary>
public interface IWindow
{
    int Width { get; }

    int Height { get; }

    /// <summary>The area that no system bar or cutout covers, from the lower left.</summary>
    Rect SafeArea { get; }

    IReadOnlyList<Rect> Cutouts { get; }

    /// <summary>Whether typing is wanted, which may bring up an input method or on-screen keyboard.</summary>
    bool AcceptsText { get; set; }

    /// <summary>The next event, or null when there is none. Never waits.</summary>
    WindowEvent? TakeEvent();

    /// <summary>
    /// Lets <paramref name="paint"/> draw, clipped to the region (from the upper left, as Skia counts), and shows the result.
    /// Pixels outside the region are kept, unless the size changed or <see cref="WindowEvent.ContentLost"/> was reported.
    /// </summary>
    void Draw(SKRectI region, Action<SKCanvas> paint);
}

/// <summary>What a window reports. Positions are pixels from the lower left.</summary>
public abstract record WindowEvent
{
    public sealed record MouseMoved(Vector2 Position) : WindowEvent;

    public sealed record MouseButton(Vector2 Position, bool Down) : WindowEvent;

    public sealed record WheelTurned(Vector2 Notches) : WindowEvent;

    public sealed record TouchChanged(Touch Touch) : WindowEvent;

    public sealed record TextTyped(string Text) : WindowEvent;

    public sealed record KeyPressed(EditKey Key) : WindowEvent;

    public sealed record FocusChanged(bool Focused) : WindowEvent;

    public sealed record MinimizedChanged(bool Minimized) : WindowEvent;

    /// <summary>Everything has to be drawn again.</summary>
    public sealed record ContentLost : WindowEvent;

    public sealed record LowMemory : WindowEvent;

    public sealed record CloseRequested : WindowEvent;
}
