using System.Diagnostics;
using Quillmere.Testing;
using SkiaSharp;

namespace Quillmere.Benchmarks;

/// <summary>A display that one window fills, and the published executables that are measured on it, from outside.</summary>
internal sealed class Stage(string artifacts) : IDisposable
{
    public const string HomeIsReady = "[SampleGame] Home is ready.";

    private const int Width = 540;
    private const int Height = 960;

    public VirtualDisplay Display { get; } = new(Width, Height);

    /// <summary>The display is black until a window has drawn, and again once it is gone. Its middle is under the pointer.</summary>
    public bool IsDrawn => Display.ColorAt(Width / 4, Height / 2) != SKColors.Black;

    /// <summary>A data folder with no content, whose player has already agreed to everything and chosen an account.</summary>
    public static TemporaryFolder ReturningPlayer()
    {
        var data = new TemporaryFolder();
        File.WriteAllText(data["preferences.json"], """{"Quillmere.Startup.Agreements.v1": 1}""");
        File.WriteAllText(data["publisher-sandbox.json"], """{"agreedPolicy": "1", "account": "alder"}""");
        return data;
    }

    public ProcessStartInfo BareWindow() => new(Path.Join(artifacts, "bare-window", "bare-window"));

    public ProcessStartInfo Launcher(TestSandbox sandbox, TemporaryFolder data) => new(
        Path.Join(artifacts, "app", "quillmere"),
        ["--package", sandbox.PackagePath, "--data", data.Path, "--size", $"{Width}x{Height}", "--locale", "en-US"]);

    public WatchedProcess Start(ProcessStartInfo command)
    {
        SpinWait.SpinUntil(() => !IsDrawn);
        var process = Display.Start(command);
        process.PollInterval = TimeSpan.FromMilliseconds(1);
        return process;
    }

    /// <summary>From before the process is created until the condition holds.</summary>
    public TimeSpan TimeUntil(ProcessStartInfo command, Func<bool> condition)
    {
        SpinWait.SpinUntil(() => !IsDrawn);
        var clock = Stopwatch.StartNew();
        using var process = Start(command);
        process.WaitUntil(condition, "the screen");
        var elapsed = clock.Elapsed;
        Close(process);
        return elapsed;
    }

    /// <summary>Ends it as a player does, so that the next start finds what it would find on their machine.</summary>
    public void Close(WatchedProcess process)
    {
        Display.WaitForWindow(process).Close();
        process.WaitForExit();
    }

    /// <summary>Presses the download prompt's button until the server is asked for a bundle.</summary>
    public void ConfirmDownload(WatchedProcess launcher, Func<bool> hasBegun)
    {
        launcher.WaitForLine("stage=startup.download.check");
        var window = Display.WaitForWindow(launcher);
        while (!SpinWait.SpinUntil(hasBegun, TimeSpan.FromMilliseconds(300)) && !launcher.HasEnded)
            window.Click(270, 668);
    }

    public void Dispose() => Display.Dispose();
}
