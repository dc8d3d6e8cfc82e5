/*
 * Runs the launcher on a small file system of its own and fills it at two moments. In the first
 * test the space runs out during the download, after a varying number of pages, and the retry must
 * finish without fetching again what was cached. In the second the disk is full only after the
 * download, so the game must still start, and the next start makes up for the promotion that
 * failed.
 */
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Faults.Tests;

public sealed class FullDiskTests
{
    private const int Seed = 1;
    private const int Page = 4096;
    private const int FillerBundles = 6;

    [SmallDisk.Fact]
    public void A_download_that_fills_the_disk_offers_a_retry_which_goes_on_from_there_once_there_is_room()
    {
        // The first few pages go to the preferences, the catalog and the code; the rest to bundles.
        var random = new Random(Seed);
        var early = Enumerable.Range(0, Campaign.Size(shortForm: 2, longForm: 16));
        // Six bundles of 1 MiB are 1536 pages, so these rounds leave 0 to 1535. The query is lazy,
        // but Rounds.Play copies it into a queue before its threads start, so they do not share
        // the random numbers.
        var late = early.Select(_ => random.Next(FillerBundles * (1 << 20) / Page));
        Rounds.Play(early.Concat(late), freePages =>
        {
            using var disk = new SmallDisk();
            using var device = new Device(new ReleaseOptions { FillerBundles = FillerBundles }, disk.Path);
            using var launch = device.Launch();
            launch.WaitFor(Words.TapToStart);
            disk.FillLeaving(freePages * Page);

            launch.PlayUntil(Words.Retry);
            Assert.True(launch.SeesPartOfAText("There isn't enough storage space."));
            Assert.Equal(0, launch.CountLines("[SampleGame]"));
            Assert.Empty(device.TemporaryFiles());
            // This also fails if a cached file does not match its digest, so a write cut short by
            // the full disk cannot pass as cached.
            var cached = device.ProveCaches();

            disk.MakeRoom();
            // From here on only the requests of the retry count, which makes the last check a
            // comparison of new downloads with old cache entries.
            device.Sandbox.Server.ClearRequests();
            launch.Click(Words.Retry);
            launch.PlayToHome();
            launch.WaitUntil(device.HasPromotedTheRelease, "the promotion");
            launch.Close();
            Assert.Empty(device.FetchedPayload().Intersect(cached));
        });
    }

    [SmallDisk.Fact]
    public void A_disk_that_fills_after_the_download_costs_only_the_promotion_which_the_next_start_makes_up_for()
    {
        using var disk = new SmallDisk();
        using var device = new Device(dataFolder: disk.Path);
        using (var launch = device.Launch())
        {
            launch.PlayUntil(Words.Consent);
            disk.FillLeaving(0);
            launch.PlayToHome();
            const string NotKept = "[Quillmere] The running content was not kept as last-known-good: ";
            launch.WaitUntil(() => launch.CountLines(NotKept) == 1, "the warning");
            launch.Close();
        }

        Assert.False(device.HasPromotedTheRelease());
        // The failed promotion must not leave a partial slot folder behind.
        Assert.Empty(Directory.GetDirectories(device[Stored.Slots]));
        disk.MakeRoom();
        device.Install();
        device.AssertCanFallBack();
    }
}
