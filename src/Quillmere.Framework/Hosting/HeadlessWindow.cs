using System.Collections.Concurrent;
using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.Hosting;

/// <summary>A window in memory, with the same pixels as a real one and scripted input.</summary>
public sealed class HeadlessWindow(int width, int height) : IWindow, IDisposable
{
    private readonly ConcurrentQueue<WindowEvent> events = new();
    private Rect? safeArea;

    public SKBitmap Pixels { get; private set; } = NewPixels(width, height);

    public int Width => Pixels.Width;

    public int Height => Pixels.Height;

    /// <summary>The whole window unless set.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    public IReadOnlyList<Rect> Cutouts { get; set; } = [];

    public bool AcceptsText { get; set; }

    public int DrawCount { get; private set; }

    public SKRectI LastDrawnRegion { get; private set; }

    /// <summary>Queues an event, from any thread.</summary>
    public void Send(WindowEvent windowEvent) => events.Enqueue(windowEvent);

    /// <summary>Queues a press and a release, which take a frame each.</summary>
    public void Click(Vector2 position)
    {
        Send(new WindowEvent.MouseButton(position, Down: true));
        Send(new WindowEvent.MouseButton(position, Down: false));
    }

    public void Resize(int newWidth, int newHeight)
    {
        Pixels.Dispose();
        Pixels = NewPixels(newWidth, newHeight);
        Send(new WindowEvent.ContentLost());
    }

    public WindowEvent? TakeEvent() => events.TryDequeue(out var next) ? next : null;

    public void Draw(SKRectI region, Action<SKCanvas> paint)
    {
        using var canvas = new SKCanvas(Pixels);
        canvas.ClipRect(region);
        paint(canvas);
        DrawCount++;
        LastDrawnRegion = region;
    }

    public void Dispose() => Pixels.Dispose();

    private static SKBitmap NewPixels(int width, int height) => new(width, height, SKColorType.Bgra8888, SKAlphaType.Premul);
}
