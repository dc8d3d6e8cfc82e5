using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quillmere.Testing;

/// <summary>An X server of the test's own, on a free display number and without a window manager. Needs Xvfb and xdotool.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int Terminate = 15;
    private const string ScreenFile = "Xvfb_screen0";
    private const int HeaderBytesRead = 80;

    private readonly TemporaryFolder folder = new();
    private readonly WatchedProcess server;

    public VirtualDisplay(int width = 1280, int height = 1200)
    {
        // Without -noreset the server starts over whenever its last client leaves, and refuses the next one meanwhile.
        server = new WatchedProcess(new ProcessStartInfo(
            "Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-fbdir", folder.Path, "-nolisten", "tcp", "-noreset"]));
        server.WaitUntil(() => server.Output.Count > 0, "the display's number");
        Name = $":{server.Output[0]}";
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Starts a process whose windows appear here, whatever desktop the tests run on.</summary>
    public WatchedProcess Start(ProcessStartInfo command)
    {
        command.Environment["DISPLAY"] = Name;
        command.Environment["SDL_VIDEO_DRIVER"] = "x11";
        return new WatchedProcess(command);
    }

    /// <summary>Waits until a window of that title is on the screen.</summary>
    public DisplayWindow WaitForWindow(WatchedProcess owner, string title = "Quillmere")
    {
        string? id = null;
        owner.WaitUntil(() => (id = Xdotool("search", "--onlyvisible", "--name", $"^{title}$").FirstOrDefault()) is not null, "a window");
        return new DisplayWindow(this, id!);
    }

    /// <summary>One pixel of the screen, cheaply enough to be asked for every millisecond.</summary>
    public SKColor ColorAt(int x, int y)
    {
        using var dump = File.OpenHandle(folder[ScreenFile]);
        Span<byte> bytes = stackalloc byte[HeaderBytesRead];
        RandomAccess.Read(dump, bytes, 0);
        var layout = LayoutOf(bytes);
        RandomAccess.Read(dump, bytes[..4], layout.FirstPixel + y * layout.RowBytes + x * 4);
        return new SKColor(bytes[2], bytes[1], bytes[0]);
    }

    public void Dispose()
    {
        // Asked to end instead of killed, so that it removes its socket.
        SendSignal(server.Id, Terminate);
        server.WaitForExit();
        server.Dispose();
        folder.Dispose();
    }

    internal IReadOnlyList<string> Xdotool(params string[] arguments)
    {
        using var tool = Start(new ProcessStartInfo("xdotool", arguments));
        tool.WaitForExit();
        return tool.Output;
    }

    internal SKBitmap Capture(SKRectI area)
    {
        var dump = File.ReadAllBytes(folder[ScreenFile]);
        var (firstPixel, width, height, rowBytes) = LayoutOf(dump);
        var pixels = dump[firstPixel..];
        for (var alpha = 3; alpha < pixels.Length; alpha += 4)
            pixels[alpha] = byte.MaxValue;

        using var screen = SKImage.FromPixelCopy(new SKImageInfo(width, height, SKColorType.Bgra8888), pixels, rowBytes);
        var shot = new SKBitmap(area.Width, area.Height);
        screen.ReadPixels(shot.Info, shot.GetPixels(), shot.RowBytes, area.Left, area.Top);
        return shot;
    }

    // The server keeps its screen in a file: a header of big-endian words, a colour table, then the rows of pixels.
    private static (int FirstPixel, int Width, int Height, int RowBytes) LayoutOf(ReadOnlySpan<byte> dump)
    {
        var header = MemoryMarshal.Cast<byte, int>(dump[..HeaderBytesRead]).ToArray().Select(BinaryPrimitives.ReverseEndianness).ToArray();
        return (header[0] + header[19] * 12, header[4], header[5], header[12]);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int processId, int signal);
}
