/*
 * Runs the chosen benchmarks on one shared stage and prints each figure as a table row as soon as
 * it is measured.
 */
using Quillmere.Benchmarks;

(string Name, Func<Stage, Figure> Measure)[] rows =
[
    ("first-screen", StartupBenchmarks.FirstScreen),
    ("first-launch", StartupBenchmarks.FirstLaunch),
    ("warm-start", StartupBenchmarks.WarmStart),
    ("stages", StartupBenchmarks.WarmStartStages),
    ("download", DownloadBenchmarks.Throughput),
    ("many-files", DownloadBenchmarks.ManyFiles),
    ("memory", DownloadBenchmarks.PeakMemory),
    ("documents", DocumentBenchmarks.PeakMemory),
    ("frames", DownloadBenchmarks.FrameTime),
    ("idle", StartupBenchmarks.IdleAtTheGate),
];

// The first argument is the folder of published executables, the rest are row names. An unknown
// name ends here, and so does --help after the folder, but with exit code 0.
if (args is not [var artifacts, .. var chosen] || chosen.Except(rows.Select(row => row.Name)).Any())
{
    Console.Error.WriteLine($"Usage: ./bench.sh [{string.Join(" | ", rows.Select(row => row.Name))}]...");
    return args.Contains("--help") ? 0 : 1;
}

using var stage = new Stage(artifacts);
Console.WriteLine($"Medians of {Figure.Runs} runs on {Environment.ProcessorCount} cores.\n");
Console.WriteLine("| figure | measured | baseline | ratio | target | |\n|---|---|---|---|---|---|");
// With no names every row runs. The order is that of the table above, not of the arguments.
foreach (var row in rows.Where(row => chosen is [] || chosen.Contains(row.Name)))
    Console.WriteLine(row.Measure(stage));
return 0;
