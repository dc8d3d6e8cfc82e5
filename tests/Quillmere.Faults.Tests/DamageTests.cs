/*
 * Damages what a device has stored and checks that the next launch still gets to the home screen
 * and heals it. Each round takes one kind of file and one seed, installs a device, then truncates,
 * deletes and garbles the files of that kind, with a launch after each damage. Healing means that
 * the last-known-good lines are back in the preferences and that content files have their old
 * bytes. One device goes through the three damages in a row, so each begins with what the launch
 * before it left, and a start from the stored set alone closes the round.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Faults.Tests;

public sealed class DamageTests
{
    private static readonly Kind[] Kinds =
    [
        new("", "preferences.json"),
        new("", "publisher-sandbox.json"),
        new(Stored.RuntimeCache, "*-index.json"),
        new(Stored.RuntimeFiles, IsContent: true),
        new(Stored.Bundles, IsContent: true),
        new(Stored.CatalogCopies, IsContent: true),
        new(Stored.Slots, "manifest.json", IsContent: true),
        new(Stored.Slots, "*.bytes", IsContent: true),
    ];

    // Only a catalog that comes with the package is copied.
    private static readonly ReleaseOptions PackedCatalog = new()
    {
        Pack = file => file.Type is ManifestFileTypes.Catalog or ManifestFileTypes.CatalogHash,
    };

    /// <summary>
    /// The order counts: Enum.GetValues goes by value, so Garble comes last and is the damage that
    /// the closing fallback meets wherever nothing has restored the file.
    /// </summary>
    private enum Damage { Truncate, Delete, Garble }

    [Fact]
    public void Every_kind_of_stored_file_heals_when_it_is_truncated_garbled_or_deleted()
    {
        // One seed gives 8 rounds, one for each kind; seeds 1 to 4 give 32.
        var seeds = Enumerable.Range(1, Campaign.Size(shortForm: 1, longForm: 4));
        Rounds.Play(seeds.SelectMany(seed => Kinds.Select(kind => (kind, seed))), round => DamageInEveryWay(round.kind, round.seed));
    }

    private static void DamageInEveryWay(Kind kind, int seed)
    {
        var random = new Random(seed);
        using var device = new Device(kind.Folder == Stored.CatalogCopies ? PackedCatalog : null);
        device.Install();
        // Taken once, before any damage, so that all three healings are measured against the
        // healthy installation.
        var record = LastKnownGoodRecord(device);
        Assert.NotEmpty(record);

        foreach (var damage in Enum.GetValues<Damage>())
        {
            // The bytes are read before the damage, to compare with later. An empty set would let
            // the round pass without having damaged anything.
            var originals = device.StoredFiles(kind.Folder, kind.Pattern).ToDictionary(file => file, File.ReadAllBytes);
            Assert.NotEmpty(originals);
            foreach (var (file, bytes) in originals)
                Inflict(damage, file, bytes, random);
            device.Sandbox.Server.ClearRequests();

            using var launch = kind.Folder == Stored.Slots ? LaunchPastTheRefusedSlot(device) : device.Launch();
            launch.PlayToHome();
            // This query is lazy, so each poll of the wait below reads the files again. For kinds
            // that are not content it is empty, and the wait is for the record alone.
            var owed = originals.Where(original => kind.IsContent && !IsFetchedAtEveryStart(original.Key, device.Sandbox.Release));
            launch.WaitUntil(() => record.IsSubsetOf(LastKnownGoodRecord(device)) && owed.All(IsRestored), $"the healing after {damage}");
            launch.Close();

            // For most kinds any error fails the round. For slots, errors that mention the
            // compatibility set are expected, since the damaged slot has to be refused.
            Assert.DoesNotContain(launch.Errors, error => kind.Folder != Stored.Slots || !error.Contains("Compatibility set"));
            // Only damage to the two caches may cost a new download of assemblies or bundles.
            // Everything else must heal without one.
            if (kind.Folder is not (Stored.RuntimeFiles or Stored.Bundles))
                Assert.Empty(device.FetchedPayload());
        }

        device.AssertCanFallBack();
    }

    /// <summary>A slot is run only while the manifest cannot be fetched, and a damaged one not even then.</summary>
    private static Launch LaunchPastTheRefusedSlot(Device device)
    {
        device.Sandbox.Play(Scenario.ManifestUnreachable);
        var launch = device.Launch();
        launch.PlayUntil(() => launch.Sees(Words.Retry) || launch.CountLines("[SampleGame]") > 0, "the refusal");
        // The wait also ends when the game prints a line, so this check tells the refusal from a
        // damaged slot that was run after all.
        Assert.Equal(0, launch.CountLines("[SampleGame]"));

        // The manifest must be reachable again before the click, or the retry would meet the same
        // failure.
        device.Sandbox.Play(Scenario.Normal);
        launch.Click(Words.Retry);
        return launch;
    }

    private static void Inflict(Damage damage, string file, byte[] original, Random random)
    {
        // The place is below the length, so truncation always shortens the file, at times to
        // nothing. With 10 bytes and place 4, Truncate keeps the first 4 bytes, while Garble flips
        // the lowest bit of the fifth and keeps all 10.
        var place = random.Next(original.Length);
        switch (damage)
        {
            case Damage.Truncate:
                File.WriteAllBytes(file, original[..place]);
                break;
            case Damage.Garble:
                // One low bit: the length stays, and most often the file can still be read or run.
                File.WriteAllBytes(file, [.. original[..place], (byte)(original[place] ^ 1), .. original[(place + 1)..]]);
                break;
            case Damage.Delete:
                File.Delete(file);
                break;
        }
    }

    /// <summary>
    /// Compares whole lines of the JSON text. The trailing comma goes because it depends on whether
    /// another entry follows, not on the entry itself.
    /// </summary>
    private static HashSet<string> LastKnownGoodRecord(Device device) =>
    [
        .. device.StoredFiles(pattern: "preferences.json").SelectMany(File.ReadAllLines)
            .Where(line => line.Contains("Quillmere.Platform.Lkg."))
            .Select(line => line.TrimEnd(',')),
    ];

    // The catalog's cached copy is not even looked at while the catalog can be fetched. The closing fallback meets it garbled.
    private static bool IsFetchedAtEveryStart(string file, PublishedRelease release) =>
        Path.GetFileName(file) == release.FileOfType(ManifestFileTypes.Catalog).Sha256;

    /// <summary>
    /// A file that is still missing counts as not yet restored, so the wait goes on instead of
    /// failing on the read.
    /// </summary>
    private static bool IsRestored(KeyValuePair<string, byte[]> original) =>
        File.Exists(original.Key) && File.ReadAllBytes(original.Key).SequenceEqual(original.Value);

    /// <param name="IsContent">The files must come back byte for byte.</param>
    private sealed record Kind(string Folder, string Pattern = "*", bool IsContent = false);
}
