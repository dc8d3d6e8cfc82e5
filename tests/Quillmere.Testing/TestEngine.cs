using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Testing;

/// <summary>
/// A fresh engine with a headless window, a temporary folder and a fake clock, whose frames are stepped by hand.
/// The test's thread becomes the main thread, so create it inside a synchronous test method (not in a constructor or field
/// of the test class) and use <see cref="Await(Task, TimeSpan?)"/> in place of await.
/// </summary>
public sealed class TestEngine : IDisposable
{
    private static readonly TimeSpan FrameLength = TimeSpan.FromSeconds(1.0 / 60);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ConcurrentQueue<LogEntry> entries = new();

    /// <param name="describe">Changes the application, for instance to reuse the data folder of an earlier engine.</param>
    public TestEngine(Func<AppInfo, AppInfo>? describe = null, int width = 540, int height = 960)
    {
        var app = new AppInfo
        {
            DataFolder = Folder["data"],
            TemporaryFolder = Folder["temporary"],
            PackageFile = Folder["package.zip"],
            Version = "1.0.0",
        };
        app = describe?.Invoke(app) ?? app;
        Directory.CreateDirectory(app.DataFolder);
        Directory.CreateDirectory(app.TemporaryFolder);

        Window = new HeadlessWindow(width, height);
        Engine = new Engine(app, Window, Clock, Output);
        Engine.Console.Logged += entries.Enqueue;
    }

    public Engine Engine { get; }

    public HeadlessWindow Window { get; }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public TemporaryFolder Folder { get; } = new();

    /// <summary>The console as standard output would show it.</summary>
    public StringWriter Output { get; } = new();

    public IReadOnlyList<LogEntry> Entries => [.. entries];

    public IReadOnlyList<string> Messages => [.. entries.Select(entry => entry.Message)];

    /// <summary>Runs frames of a sixtieth of a second.</summary>
    public void Step(int frames = 1)
    {
        for (var frame = 0; frame < frames; frame++)
            Advance(FrameLength);
    }

    /// <summary>Moves the clock, then runs one frame.</summary>
    public void Advance(TimeSpan time)
    {
        Clock.Advance(time);
        Engine.RunFrame();
    }

    /// <summary>
    /// Runs frames until the condition holds. The clock moves no faster than real time, so that real servers and disks
    /// can keep up, unless <paramref name="perFrame"/> hurries it through delays and time-outs.
    /// </summary>
    public void RunUntil(Func<bool> condition, TimeSpan? perFrame = null)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > Patience)
                Assert.Fail($"The condition never held. Console:\n{Output}");
            Advance(perFrame ?? TimeSpan.FromMilliseconds(1));
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the task ends, and throws what it throws.</summary>
    public void Await(Task task, TimeSpan? perFrame = null)
    {
        RunUntil(() => task.IsCompleted, perFrame);
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Await(Task, TimeSpan?)"/>
    public T Await<T>(Task<T> task, TimeSpan? perFrame = null)
    {
        RunUntil(() => task.IsCompleted, perFrame);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Window.Dispose();
        Folder.Dispose();
    }
}
