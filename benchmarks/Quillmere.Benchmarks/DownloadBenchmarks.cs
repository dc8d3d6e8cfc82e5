/*
 * Measures content downloads against a local server that offers a chosen number of filler bundles.
 * Most figures rest on Install, which launches with a fresh data folder, confirms the prompt, and
 * returns the download time, the peak memory and any frames noted. ManyFiles times its own
 * launches from log lines instead, and Curl does the same transfer and hashing without the
 * launcher as a baseline.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Benchmarks;

internal static class DownloadBenchmarks
{
    private const string ContentIsReady = "stage=startup.download.ready";
    private const int MiB = 1 << 20;

    public static Figure Throughput(Stage stage)
    {
        using var sandbox = Serve(256, MiB);
        return Figure.OfTimes(
            "download and proof of 256 bundles of 1 MiB", () => Install(stage, sandbox).Download,
            "curl, then SHA-256", () => Curl(sandbox), 1.5);
    }

    public static Figure ManyFiles(Stage stage)
    {
        using var many = Serve(5000, 256);
        using var few = Serve(500, 256);
        // Ten times the files may take at most twelve times as long, which leaves a fifth on top
        // of linear growth.
        return Figure.OfTimes("5,000 small files", () => FromReleaseCheck(many), "500 files", () => FromReleaseCheck(few), limit: 12);

        // Small enough to need no prompt, so this also counts the manifest, the catalog and the planning.
        TimeSpan FromReleaseCheck(TestSandbox sandbox)
        {
            using var data = Stage.ReturningPlayer();
            using var launcher = stage.Start(stage.Launcher(sandbox, data));
            launcher.WaitForLine("stage=release.preflight");
            var clock = Stopwatch.StartNew();
            launcher.WaitForLine(ContentIsReady);
            return clock.Elapsed;
        }
    }

    public static Figure PeakMemory(Stage stage)
    {
        using var large = Serve(1024, MiB);
        using var small = Serve(16, MiB);
        var (peak, reference) = Figure.Medians(() => Install(stage, large).PeakMiB, () => Install(stage, small).PeakMiB);
        // Both conditions must hold. With a reference of 120 MiB the limit is 156 MiB; with 180
        // MiB the ratio would allow 234, but the cap of 200 decides.
        return new Figure(
            "peak memory while installing 1 GiB", $"{peak:F0} MiB", $"{reference:F0} MiB, installing 16 MiB", $"{peak / reference:F2}×",
            "1.3×, under 200 MiB", peak <= 1.3 * reference && peak < 200);
    }

    public static Figure FrameTime(Stage stage)
    {
        using var sandbox = Serve(1024, MiB);
        // The frames of all runs are pooled rather than reduced to a median, so that a single slow
        // frame still shows in the result.
        var frames = Enumerable.Range(0, Figure.Runs).SelectMany(_ => Install(stage, sandbox, timeFrames: true).Frames).ToList();
        var within = frames.Count(frame => frame.Time <= Frame.Budget) / (double)frames.Count;
        var gaps = frames.Select(frame => frame.Gap).Order().ToList();
        return new Figure(
            "frame time during the download",
            $"{within:P1} of {frames.Count} frames within it; longest {frames.Max(frame => frame.Time):F0} ms; "
            + $"99 % start within {gaps[gaps.Count * 99 / 100]:F0} ms of the one before",
            "the 16.7 ms frame", "", "99 %", within >= 0.99);
    }

    private static TestSandbox Serve(int bundles, int size) => new(new ReleaseOptions { FillerBundles = bundles, FillerBundleSize = size });

    private static Installation Install(Stage stage, TestSandbox sandbox, bool timeFrames = false)
    {
        var sinceFirstBundle = new Stopwatch();
        sandbox.Server.ClearFaults();
        sandbox.Server.ClearRequests();
        // This fault spoils nothing. It starts the clock when the first bundle is requested and
        // then serves the file as usual, so the time spent on the prompt is not counted.
        sandbox.Server.Inject(path => path.EndsWith(".bundle", StringComparison.Ordinal), times: 1, fault: (context, serve) =>
        {
            sinceFirstBundle.Start();
            return serve(context);
        });

        using var data = Stage.ReturningPlayer();
        var command = stage.Launcher(sandbox, data);
        if (timeFrames)
            command.Environment["DOTNET_STARTUP_HOOKS"] = typeof(FrameProbe).Assembly.Location;
        using var launcher = stage.Start(command);
        // The running clock also tells ConfirmDownload that its click has worked and that it can
        // stop pressing.
        stage.ConfirmDownload(launcher, () => sinceFirstBundle.IsRunning);
        launcher.WaitForLine(ContentIsReady);
        // Taken before the wait for the home scene, which would otherwise count as download time.
        // The memory peak below does include it.
        var download = sinceFirstBundle.Elapsed;

        launcher.WaitForLine(Stage.HomeIsReady);
        return new Installation(
            download, Process.GetProcessById(launcher.Id).PeakWorkingSet64 / (double)MiB, FrameProbe.Read(launcher.Output));
    }

    private static TimeSpan Curl(TestSandbox sandbox)
    {
        using var folder = new TemporaryFolder();
        var bundles = sandbox.Release.Files.Where(file => file.Id.StartsWith("bundle.filler", StringComparison.Ordinal)).ToList();
        var urls = bundles.Select(file => sandbox.Server.Url(file.Path));

        var clock = Stopwatch.StartNew();
        // No shell is involved, so the star reaches curl as it is and turns proxies off for every
        // host. Each file is saved under the last segment of its URL, which is how the check below
        // finds it.
        string[] options = ["--fail", "--no-progress-meter", "--noproxy", "*", "--parallel", "--parallel-max", "6", "--remote-name-all"];
        using var curl = Process.Start("curl", [.. options, "--output-dir", folder.Path, .. urls]);
        curl.WaitForExit();
        // Hashing counts towards the time, as the launcher proves its files too. A file that is
        // missing or has the wrong digest throws, so a failed transfer cannot pass as a fast one.
        Parallel.ForEach(bundles, file =>
        {
            using var stream = File.OpenRead(folder[Path.GetFileName(file.Path)]);
            if (!HashUtility.DigestsMatch(Convert.ToHexString(SHA256.HashData(stream)), file.Sha256))
                throw new InvalidDataException($"curl fetched {file.Path} wrongly.");
        });
        return clock.Elapsed;
    }

    /// <summary>
    /// Frames is empty unless the launch was started with timeFrames.
    /// </summary>
    private sealed record Installation(TimeSpan Download, double PeakMiB, IReadOnlyList<Frame> Frames);
}
