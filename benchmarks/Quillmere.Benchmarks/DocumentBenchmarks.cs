/*
 * Measures how much memory the launcher needs when the release documents it reads are nearly as
 * large as they may be. One sandbox serves an inflated catalog and manifest, another an ordinary
 * release, and the launches alternate between them. Every rewritten file goes through Replace,
 * which carries its new size and digest up to the documents that name it, so the order is catalog,
 * catalog hash, then manifest.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Benchmarks;

internal static class DocumentBenchmarks
{
    private const int MiB = 1 << 20;
    private const int CatalogMiB = 16;

    public static Figure PeakMemory(Stage stage)
    {
        using var largest = ServeLargestDocuments();
        using var honest = new TestSandbox();
        var (peak, reference) = Figure.Medians(() => PeakOfLaunch(stage, largest), () => PeakOfLaunch(stage, honest));
        // Only the absolute peak decides whether the target holds; the ratio to the honest launch
        // is shown for comparison.
        return new Figure(
            $"peak memory with a manifest of {DownloadLimits.ManifestBytes / MiB} MiB and a catalog of {CatalogMiB} MiB",
            $"{peak:F0} MiB", $"{reference:F0} MiB, an honest launch", $"{peak / reference:F2}×", "under 512 MiB", peak < 512);
    }

    /// <summary>
    /// The peak is the system's own high-water mark, so one reading at the home scene covers the
    /// whole launch. It must be taken before Close, while the process still exists. A fresh data
    /// folder makes each run fetch the documents again.
    /// </summary>
    private static double PeakOfLaunch(Stage stage, TestSandbox sandbox)
    {
        using var data = Stage.ReturningPlayer();
        using var launcher = stage.Start(stage.Launcher(sandbox, data));
        launcher.WaitForLine(Stage.HomeIsReady);
        var peak = Process.GetProcessById(launcher.Id).PeakWorkingSet64 / (double)MiB;
        stage.Close(launcher);
        return peak;
    }

    // The documents are filled up to just within what is accepted and sealed again, so the launch still reaches the game.
    private static TestSandbox ServeLargestDocuments()
    {
        var sandbox = new TestSandbox();
        sandbox.Server.Backend = (context, serve) => serve(context);
        var catalog = sandbox.Release.FileOfType(ManifestFileTypes.Catalog);
        var padded = Padded(File.ReadAllBytes(sandbox.Server.FileOf(catalog.Path)), CatalogMiB * MiB);
        Replace(sandbox, catalog.Path, padded);
        Replace(sandbox, sandbox.Release.FileOfType(ManifestFileTypes.CatalogHash).Path, Encoding.UTF8.GetBytes(HashUtility.ComputeSha256(padded)));
        var manifest = sandbox.Release.ManifestFile;
        // The manifest is read only now, because the two replacements above have already rewritten
        // it. An earlier copy would put the old digests back.
        Replace(sandbox, manifest.Path, WithExtraEntries(File.ReadAllBytes(sandbox.Server.FileOf(manifest.Path))));
        return sandbox;
    }

    // Optional entries that nothing downloads at the start, as many as fit.
    private static byte[] WithExtraEntries(byte[] manifest)
    {
        var text = Encoding.UTF8.GetString(manifest);
        var files = Regex.Match(text, """
            "files"\s*:\s*\[
            """);
        // The entries go in right after the opening bracket. Each ends in a comma, so the list
        // must already hold an entry to follow them.
        var at = files.Index + files.Length;
        var extra = new StringBuilder();
        // One entry is a few hundred characters, so the last one added can pass the mark but still
        // ends within the 1024 kept free.
        for (var number = 0; text.Length + extra.Length < DownloadLimits.ManifestBytes - 1024; number++)
        {
            extra.Append($$"""{"id":"extra.{{number}}","type":"config","logicalPath":"extra/{{number}}.json","url":"extra/{{number}}.json",""")
                .Append($$"""  "sizeBytes":1,"sha256":"{{new string('0', 64)}}","required":false},""");
        }

        return Encoding.UTF8.GetBytes(text.Insert(at, extra.ToString()));
    }

    // A member that the reader must step over, of spaces: they cost the parser nothing but their reading.
    private static byte[] Padded(byte[] json, int size)
    {
        var text = Encoding.UTF8.GetString(json).TrimEnd();
        // The result is exactly size bytes. The wrapper is 13 characters, so a catalog of 1,000
        // bytes gets 16,777,216 - 1,000 - 13 = 16,776,203 of filler. The text must end in the
        // closing brace, which is cut off and put back after the new member.
        var pad = size - Encoding.UTF8.GetByteCount(text) - ",\"padding\":\"\"".Length;
        return Encoding.UTF8.GetBytes(text[..^1] + ",\"padding\":\"" + new string('x', pad) + "\"}");
    }

    // Seals the documents above a file again: the manifest lists its size and digest, the release check names the manifest's.
    private static void Replace(TestSandbox sandbox, string path, byte[] content)
    {
        var file = sandbox.Server.FileOf(path);
        // The old digest has to be taken before the file is overwritten, since it is the key by
        // which the documents above are found.
        var (before, after) = (HashUtility.ComputeSha256(File.ReadAllBytes(file)), HashUtility.ComputeSha256(content));
        File.WriteAllBytes(file, content);
        foreach (var above in (string[])[sandbox.Release.ManifestFile.Path, ReleasePaths.Bootstrap])
        {
            var text = File.ReadAllText(sandbox.Server.FileOf(above));
            // A document does not list itself, and one without the old digest does not refer to
            // this file. This also ends the recursion: catalog, manifest, release check.
            if (above == path || !text.Contains(before, StringComparison.Ordinal))
                continue;
            // The size is found as the number directly before the old digest, so it must be
            // replaced while that digest is still in the text.
            text = Regex.Replace(text, $"""\d+(?=,\s*"sha256":\s*"{before}")""", $"{content.Length}");
            Replace(sandbox, above, Encoding.UTF8.GetBytes(text.Replace(before, after, StringComparison.Ordinal)));
        }
    }
}
