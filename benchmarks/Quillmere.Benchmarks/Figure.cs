/*
 * Holds one measured figure with its baseline and verdict, and prints it as a row of the Markdown
 * table. The static helpers repeat measurements and reduce them to medians.
 */
namespace Quillmere.Benchmarks;

/// <summary>One row of the result.</summary>
internal sealed record Figure(string Name, string Measured, string Baseline, string Ratio, string Target, bool? Holds)
{
    /// <summary>
    /// Odd, so that the median is a value that was really measured.
    /// </summary>
    public const int Runs = 7;

    /// <summary>Measures the two in turns, so that whatever else the machine does weighs on both.</summary>
    public static (double Measured, double Baseline) Medians(Func<double> measure, Func<double> baseline)
    {
        // The list runs the measurements once. Left lazy, the two medians would each launch
        // everything again.
        var pairs = Enumerable.Range(0, Runs).Select(_ => (Measured: measure(), Baseline: baseline())).ToList();
        return (Median(pairs.Select(pair => pair.Measured)), Median(pairs.Select(pair => pair.Baseline)));
    }

    public static double Median(Func<double> measure) => Median(Enumerable.Range(0, Runs).Select(_ => measure()));

    public static Figure OfTimes(string name, Func<TimeSpan> measure, string baselineName, Func<TimeSpan> baseline, double limit)
    {
        var (time, reference) = Medians(() => measure().TotalMilliseconds, () => baseline().TotalMilliseconds);
        // With a limit of 1.5 and a baseline of 200 ms, 300 ms still holds and 301 ms is missed.
        return new Figure(
            name, $"{time:F0} ms", $"{reference:F0} ms, {baselineName}", $"{time / reference:F2}×", $"{limit}×", time <= limit * reference);
    }

    public override string ToString() =>
        $"| {Name} | {Measured} | {Baseline} | {Ratio} | {Target} | {Holds switch { true => "holds", false => "MISSED", null => "" }} |";

    /// <summary>
    /// Expects exactly Runs values: of seven, sorted, it takes index 3, the fourth.
    /// </summary>
    public static double Median(IEnumerable<double> values) => values.Order().ElementAt(Runs / 2);
}
