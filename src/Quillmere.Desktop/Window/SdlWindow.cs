/*
 * Opens one SDL window, reports its size and safe area in pixels, and lets a caller paint into its
 * surface with Skia. ConnectToDisplay has to run first, then Open, which checks the driver, the
 * surface and its colour format before it hands out an instance. From then on events are taken and
 * regions drawn until Dispose ends both the window and SDL itself. Width and Height are cached by
 * MeasureSize, and the conversion of coordinates depends on them.
 */
using System.Drawing;
using Quillmere.Desktop.Launch;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Quillmere.Desktop.Window;

/// <summary>The native window. Skia draws on the processor, straight into the window's own pixels.</summary>
internal sealed unsafe partial class SdlWindow : IWindow, IDisposable
{
    private const float LargestShareOfDisplay = 0.9f;

    private static readonly Size PreferredSize = new(540, 960);

    private readonly SDL_Window* window;
    private bool isMinimized;

    private SdlWindow(SDL_Window* window)
    {
        this.window = window;
        // Without this the size would stay zero until the first resize event.
        MeasureSize();
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Rect SafeArea
    {
        get
        {
            SDL_Rect area;
            if (!SDL_GetWindowSafeArea(window, &area))
                return new Rect(0, 0, Width, Height);

            // SDL's area hangs from its upper edge, so its bottom, y + h, gives the lower left
            // corner once ToPixels has flipped the axis.
            var (lowerLeft, upperRight) = (ToPixels(area.x, area.y + area.h), ToPixels(area.x + area.w, area.y));
            return Rect.FromEdges(lowerLeft.X, lowerLeft.Y, upperRight.X, upperRight.Y);
        }
    }

    public IReadOnlyList<Rect> Cutouts => [];

    public bool AcceptsText
    {
        get => SDL_TextInputActive(window);
        set
        {
            // SDL is called only on a change, so the property may be set repeatedly to the same
            // value.
            if (value != AcceptsText)
                _ = value ? SDL_StartTextInput(window) : SDL_StopTextInput(window);
        }
    }

    /// <summary>The slow half of opening a window. A failure is left for <see cref="Open"/> to report.</summary>
    public static void ConnectToDisplay()
    {
        // The hints come before SDL_Init, which reads some of them as it starts. This one leaves
        // Ctrl+C and termination signals to the process rather than turning them into a quit
        // event.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1"u8);
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1"u8);
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1"u8);
        // Otherwise a touch would arrive twice, as a finger and as a simulated mouse.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0"u8);

        // X11 takes pixels as they are. Sending them through OpenGL would double the start-up time and triple the memory.
        if (SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO) && SDL_GetCurrentVideoDriver() == "x11")
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0"u8);
    }

    /// <summary>Call <see cref="ConnectToDisplay"/> first.</summary>
    /// <exception cref="LaunchException">There is no display, or it refused the window.</exception>
    public static SdlWindow Open(string title, Size? size)
    {
        // Without a display SDL settles for a driver whose windows nobody can see.
        if (SDL_GetCurrentVideoDriver() is null or "offscreen" or "dummy")
            throw new LaunchException("There is no display to open a window on.");

        // A size that the caller chose is used as it is; only the preferred one is fitted to the
        // display.
        var (width, height) = size is { } chosen ? (chosen.Width, chosen.Height) : FitToDisplay(PreferredSize);
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var window = SDL_CreateWindow(title, width, height, flags);
        if (window is null || SDL_GetWindowSurface(window) is null)
            throw new LaunchException($"The window could not be opened: {SDL_GetError()}");
        // Draw maps the format again for each drawing and has no way to report an unknown one, so
        // it is refused here.
        if (ColorTypeOf(SDL_GetWindowSurface(window)) == SKColorType.Unknown)
            throw new LaunchException("The display's colour format is not supported.");
        return new SdlWindow(window);
    }

    /// <summary>
    /// The region is in pixels from the upper left, unlike the positions in events. Painting is
    /// clipped to it because only that part is sent to the screen afterwards.
    /// </summary>
    public void Draw(SKRectI region, Action<SKCanvas> paint)
    {
        // The pixels move whenever the window is resized, so they are wrapped anew for each drawing.
        var pixels = SDL_GetWindowSurface(window);
        if (pixels is null)
            return;

        var info = new SKImageInfo(pixels->w, pixels->h, ColorTypeOf(pixels), SKAlphaType.Premul);
        using (var surface = SKSurface.Create(info, pixels->pixels, pixels->pitch))
        {
            surface.Canvas.ClipRect(region);
            paint(surface.Canvas);
        }

        var changed = new SDL_Rect { x = region.Left, y = region.Top, w = region.Width, h = region.Height };
        SDL_UpdateWindowSurfaceRects(window, &changed, 1);
    }

    public void Dispose()
    {
        SDL_DestroyWindow(window);
        SDL_Quit();
    }

    /// <summary>
    /// Enlarges the size by the display's scale, then shrinks it to fit. With 1366 by 768 usable
    /// and a scale of 1, the height decides: 0.9 * 768 / 960 = 0.72, which makes 540 by 960 into
    /// 389 by 691.
    /// </summary>
    private static (int Width, int Height) FitToDisplay(Size size)
    {
        var display = SDL_GetPrimaryDisplay();
        // SDL answers 0 when it can't tell the scale, which would give an empty window.
        var scale = Math.Max(1, SDL_GetDisplayContentScale(display));
        SDL_Rect room;
        if (SDL_GetDisplayUsableBounds(display, &room))
            scale = Math.Min(scale, LargestShareOfDisplay * Math.Min((float)room.w / size.Width, (float)room.h / size.Height));
        return ((int)MathF.Round(size.Width * scale), (int)MathF.Round(size.Height * scale));
    }

    /// <summary>
    /// SDL names the channels from the highest bits of a packed value, Skia's 8888 types by their
    /// order in memory. On a little-endian machine XRGB is therefore stored as B, G, R, X.
    /// </summary>
    private static SKColorType ColorTypeOf(SDL_Surface* pixels) => pixels->format switch
    {
        SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 => SKColorType.Bgra8888,
        SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 => SKColorType.Rgba8888,
        SDL_PixelFormat.SDL_PIXELFORMAT_XRGB2101010 => SKColorType.Bgra1010102,
        SDL_PixelFormat.SDL_PIXELFORMAT_RGB565 => SKColorType.Rgb565,
        _ => SKColorType.Unknown,
    };

    /// <summary>
    /// When SDL can't tell the size, the last known one stays.
    /// </summary>
    private void MeasureSize()
    {
        int width, height;
        if (SDL_GetWindowSizeInPixels(window, &width, &height))
            (Width, Height) = (width, height);
    }
}
