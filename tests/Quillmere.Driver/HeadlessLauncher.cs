using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Quillmere.Desktop;
using Quillmere.Desktop.Launch;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.Driver;

/// <summary>Something on the screen, and where its middle is. What has no text goes by "#" and its object's name.</summary>
public sealed record Sight(string Text, float X, float Y);

/// <summary>
/// The whole application in a child process, on the real clock but in a headless window. It writes what is on the screen among
/// its console lines and clicks what standard input names. A restarted process inherits both streams and carries on.
/// </summary>
public static class HeadlessLauncher
{
    public const int Width = 540;
    public const int Height = 960;
    public const string ScreenPrefix = "@screen ";
    public const string ClickedLine = "@clicked";

    /// <summary>Sent in place of a target, and answered by a line that continues it with the <see cref="Census"/>.</summary>
    public const string CensusPrefix = "@census ";

    public static ProcessStartInfo Command(string package, string dataFolder) => ChildProcess.Command(Run, package, dataFolder);

    private static void Run(string[] arguments)
    {
        var package = AppPackage.Read(arguments[0]);
        using var data = DataFolder.Claim(arguments[1], Successor.ConsumePatience());
        using var window = new HeadlessWindow(Width, Height);
        using var engine = new Engine(DesktopApplication.Describe(package, data, "en-US"), window, TimeProvider.System, Console.Out);
        DesktopApplication.Install(engine, package, () => Successor.Start(Command(arguments[0], arguments[1])));

        new SceneObject(nameof(RemoteHands)).Add<RemoteHands>().Owner.KeepAcrossScenes();
        engine.Start(DesktopApplication.StartupHooks);
        engine.Run();
    }

    private sealed class RemoteHands : Component
    {
        private readonly ConcurrentQueue<string> targets = new();
        private readonly HeadlessWindow window = (HeadlessWindow)Engine.Current.Window;
        private Sight[] screen = [];

        protected override void OnStart()
        {
            new Thread(ReadTargets) { IsBackground = true }.Start();
            StartRoutine(ClickTargets());
        }

        protected override void OnLateUpdate() => ReportScreen();

        // The end of the input closes the window, so no launcher outlives its test.
        private void ReadTargets()
        {
            while (Console.ReadLine() is { } target)
            {
                if (target == CensusPrefix)
                    Engine.Current.MainThread.Post(_ => Console.WriteLine(CensusPrefix + JsonSerializer.Serialize(Census.Take())), null);
                else
                    targets.Enqueue(target);
            }

            window.Send(new WindowEvent.CloseRequested());
        }

        private IEnumerable<Wait> ClickTargets()
        {
            while (true)
            {
                yield return Wait.Until(() => !targets.IsEmpty);
                if (targets.TryDequeue(out var target) && screen.LastOrDefault(sight => sight.Text == target) is { } topmost)
                    window.Click(new Vector2(topmost.X, topmost.Y));

                // A frame each for the press, the release and whatever waited for them.
                for (var frame = 0; frame < 3; frame++)
                    yield return Wait.NextFrame;
                ReportScreen();
                Console.WriteLine(ClickedLine);
            }
        }

        private void ReportScreen()
        {
            Sight[] now = [.. Engine.Current.Ui.Shown.Select(SightOf)];
            if (!now.SequenceEqual(screen))
                Console.WriteLine(ScreenPrefix + JsonSerializer.Serialize(screen = now));
        }

        private static Sight SightOf(Drawable drawable)
        {
            var middle = Vector2.Round(drawable.Box.WindowBounds.Center);
            return new Sight(drawable is Label label ? label.PlainText : $"#{drawable.Owner.Name}", middle.X, middle.Y);
        }
    }
}
