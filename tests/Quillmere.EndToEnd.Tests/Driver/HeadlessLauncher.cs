using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Quillmere.Desktop;
using Quillmere.Desktop.Launch;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.EndToEnd.Tests;

/// <summary>Something on the screen, and where its middle is. What has no text goes by "#" and its object's name.</summary>
internal sealed record Sight(string Text, float X, float Y);

/// <summary>
/// The whole application in a child process, on the real clock but in a headless window. It writes what is on the screen among
/// its console lines and takes clicks from standard input. A restarted process inherits both streams and carries on.
/// </summary>
internal static class HeadlessLauncher
{
    public const int Width = 540;
    public const int Height = 960;
    public const string ScreenPrefix = "@screen ";

    public static ProcessStartInfo Command(string package, string dataFolder) => ChildProcess.Command(Run, package, dataFolder);

    private static void Run(string[] arguments)
    {
        var package = AppPackage.Read(arguments[0]);
        using var data = DataFolder.Claim(arguments[1], Successor.ConsumePatience());
        using var window = new HeadlessWindow(Width, Height);
        using var engine = new Engine(DesktopApplication.Describe(package, data, "en-US"), window, TimeProvider.System, Console.Out);
        DesktopApplication.Install(engine, package, () => Successor.Start(Command(arguments[0], arguments[1])));

        new Thread(() => TakeClicks(window)) { IsBackground = true }.Start();
        new SceneObject(nameof(ScreenReporter)).Add<ScreenReporter>().Owner.KeepAcrossScenes();
        engine.Start(DesktopApplication.StartupHooks);
        engine.Run();
    }

    // The end of the input closes the window, so no launcher outlives its test.
    private static void TakeClicks(HeadlessWindow window)
    {
        while (Console.ReadLine()?.Split(' ') is [var x, var y])
            window.Click(new Vector2(float.Parse(x), float.Parse(y)));
        window.Send(new WindowEvent.CloseRequested());
    }

    private sealed class ScreenReporter : Component
    {
        private Sight[] reported = [];

        protected override void OnLateUpdate()
        {
            Sight[] screen = [.. Engine.Current.Ui.Shown.Select(SightOf)];
            if (screen.SequenceEqual(reported))
                return;

            reported = screen;
            Console.WriteLine(ScreenPrefix + JsonSerializer.Serialize(screen));
        }

        private static Sight SightOf(Drawable drawable)
        {
            var middle = drawable.Box.WindowBounds.Center;
            return new Sight(
                drawable is Label label ? label.PlainText : $"#{drawable.Owner.Name}", MathF.Round(middle.X), MathF.Round(middle.Y));
        }
    }
}
