/*
 * Looks for a file of the given name in each folder of PATH, so that tests can be skipped where a
 * program is missing.
 */
namespace Quillmere.Faults.Tests;

internal static class Programs
{
    public static bool Has(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Join(folder, name)));
}
