using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quillmere.Testing;

/// <summary>A real window on a <see cref="VirtualDisplay"/>, used as a person would. Positions are pixels from its upper left.</summary>
public sealed class DisplayWindow
{
    private const string Xlib = "libX11.so.6";

    private readonly VirtualDisplay display;
    private readonly string id;

    internal DisplayWindow(VirtualDisplay display, string id) => (this.display, this.id) = (display, id);

    /// <summary>Where the window lies on the screen.</summary>
    public SKRectI Bounds
    {
        get
        {
            var geometry = display.Xdotool("getwindowgeometry", "--shell", id)
                .Select(line => line.Split('='))
                .ToDictionary(pair => pair[0], pair => int.Parse(pair[1]));
            return SKRectI.Create(geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
        }
    }

    public void Click(int x, int y) => display.Xdotool("mousemove", "--window", id, $"{x}", $"{y}", "click", "1");

    /// <summary>Gives the window the keyboard and presses keys, named as in "a", "BackSpace" or "Return".</summary>
    public void Press(params string[] keys) => display.Xdotool(["windowfocus", "--sync", id, "key", .. keys]);

    public void Resize(int width, int height) => display.Xdotool("windowsize", id, $"{width}", $"{height}");

    public SKBitmap Screenshot() => display.Capture(Bounds);

    public SKColor ColorAt(int x, int y)
    {
        var corner = Bounds.Location;
        return display.ColorAt(corner.X + x, corner.Y + y);
    }

    /// <summary>Sends the message that a window manager sends for the close button.</summary>
    public void Close()
    {
        const int ClientMessage = 33;
        const int BitsPerItem = 32;

        var connection = XOpenDisplay(display.Name);
        var window = nint.Parse(id);
        var message = new nint[24];
        (message[0], message[4], message[5]) = (ClientMessage, window, XInternAtom(connection, "WM_PROTOCOLS", false));
        (message[6], message[7]) = (BitsPerItem, XInternAtom(connection, "WM_DELETE_WINDOW", false));
        XSendEvent(connection, window, false, 0, message);
        XCloseDisplay(connection);
    }

    [DllImport(Xlib)]
    private static extern nint XOpenDisplay(string name);

    [DllImport(Xlib)]
    private static extern nint XInternAtom(nint connection, string name, bool onlyIfExists);

    [DllImport(Xlib)]
    private static extern int XSendEvent(nint connection, nint window, bool propagate, nint mask, nint[] message);

    [DllImport(Xlib)]
    private static extern int XCloseDisplay(nint connection);
}
