/*
 * Follows a device through first install, later starts, updates and failed content, checking which
 * files are downloaded, kept, run and promoted. A test usually launches several times on one
 * Device, whose data folder carries the stored release from one process to the next, or changes
 * the sandbox between a failure and its retry. Files are compared by SHA-256 digest, so the same
 * content counts as the same file in different releases.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.EndToEnd.Tests;

public sealed class InstallTests
{
    [Fact]
    public void A_first_start_asks_at_each_step_and_the_next_one_needs_no_click_and_no_download()
    {
        using var device = new Device(new ReleaseOptions { FillerBundles = 6 });
        using (var first = device.Launch())
        {
            // WaitFor clicks nothing, so the empty request list shows that the network is left
            // alone until the player taps.
            first.WaitFor(Words.TapToStart);
            Assert.Empty(device.Sandbox.Server.Requests);

            first.PlayToHome();
            first.WaitUntil(device.HasPromotedTheRelease, "the promotion");
            first.Close();

            // Distinct is needed because a click may be repeated until the screen reacts: two taps
            // on the start screen count as one step here.
            Assert.Equal(
                [Words.TickBox, Words.TapToStart, Words.ConfirmDownload, Words.Consent, Words.FirstAccount],
                first.Clicks.Select(click => click.Text).Distinct());
            Assert.Empty(first.Errors);
            Assert.DoesNotContain(first.Console, line => line.Contains("sandbox:alder"));
            Assert.DoesNotContain(device.Sandbox.RequestedFiles, file => file.IsPacked);
        }

        device.Sandbox.Server.ClearRequests();
        using var second = device.Launch();
        // WaitFor instead of PlayToHome makes this time out if the second start asks for any
        // click.
        second.WaitFor(Words.Home);
        second.Close();

        Assert.Empty(second.Errors);
        Assert.Equal(["catalog", "config_manifest", "runtime_manifest"], device.Sandbox.RequestedFiles.Select(file => file.Type).Order());
        Assert.Contains("\"hotUpdateVersion\":\"1\"", device.Sandbox.Server.RequestsFor("v1/bootstrap")[0].Body);
    }

    [Fact]
    public void A_new_release_fetches_only_what_changed_and_prunes_what_is_old()
    {
        using var device = new Device();
        device.Install();
        var before = device.Sandbox.Release.Files.Select(file => file.Sha256).ToHashSet();
        var cachedBefore = device.StoredDigests("QuillmereRuntimeFileCache/files");
        device.Sandbox.Play(Scenario.NewRelease);
        // What the device stores but the new release no longer lists. It must not be empty, or the
        // wait for the pruning below would succeed at once and prove nothing.
        var superseded = cachedBefore.Except(device.Sandbox.Release.Files.Select(file => file.Sha256)).ToList();
        Assert.NotEmpty(superseded);

        using var launch = device.Launch();
        launch.PlayUntil("Content version 2");
        launch.WaitUntil(() => !superseded.Any(IsCached), "the pruning");
        launch.Close();

        Assert.True(device.HasPromotedTheRelease());
        Assert.Contains(device.Sandbox.RequestedFiles, file => file.Type == ManifestFileTypes.Bundle);
        Assert.DoesNotContain(device.Sandbox.RequestedFiles, file => before.Contains(file.Sha256));

        // Matches by prefix, because a stored file's name begins with its digest and may continue
        // after it.
        bool IsCached(string digest) =>
            Directory.GetFiles(Path.Combine(device.DataFolder, "QuillmereRuntimeFileCache/files"), $"{digest}*").Length > 0;
    }

    [Fact]
    public void An_unreachable_manifest_runs_the_stored_set_but_only_if_it_is_the_announced_one()
    {
        using var device = new Device();
        device.Install();
        device.Sandbox.Play(Scenario.ManifestUnreachable);

        using (var stored = device.Launch())
        {
            stored.PlayToHome();
            stored.Close();
            Assert.Equal(1, stored.CountLines("Trying last-known-good manifest"));
            // Read after Close, when the process has ended: a start that reached the home screen
            // must leave no BootAttempt entry behind.
            Assert.DoesNotContain("BootAttempt", File.ReadAllText(device["preferences.json"]));
        }

        // The manifest stays unreachable while the server now announces version 2, so the stored
        // version 1 is no longer the announced set and must not run.
        device.Sandbox.Publish(release => release with { Version = 2 });
        using var outdated = device.Launch();
        outdated.WaitFor(Words.Retry);
        Assert.Equal(0, outdated.CountLines("[SampleGame]"));

        device.Sandbox.Play(Scenario.Normal);
        outdated.Click(Words.Retry);
        outdated.PlayUntil("Content version 2");
    }

    [Fact]
    public void Corrupt_content_is_never_run_or_kept_and_a_retry_heals_it()
    {
        using var device = new Device();
        device.Sandbox.Play(Scenario.CorruptContent);
        using var launch = device.Launch();

        launch.PlayUntil(Words.Retry);

        Assert.Equal(0, launch.CountLines("[SampleGame]"));
        // Subtracting the release's true digests leaves whatever was stored under another one, so
        // corrupt content kept in the cache would show up here.
        Assert.Empty(device.StoredDigests("QuillmereRuntimeFileCache/files").Except(device.Sandbox.Release.Files.Select(f => f.Sha256)));

        device.Sandbox.Play(Scenario.Normal);
        launch.Click(Words.Retry);
        launch.PlayToHome();
    }

    [Fact]
    public void An_entry_that_throws_ends_on_the_reopen_dialog_and_is_not_promoted()
    {
        using var device = new Device(new ReleaseOptions { Module = TestModules.Throwing });
        using var launch = device.Launch();

        launch.PlayUntil(Words.Exit);
        Assert.True(launch.SeesPartOfAText("Please reopen the game"));
        launch.Click(Words.Exit);
        // The click on Exit already returns when the process has ended; this adds that it ended
        // with exit code 0.
        launch.WaitForExit();

        Assert.NotEqual(0, launch.CountLines("The test module's entry failed."));
        Assert.Equal(1, launch.CountLines("source=hotupdate_load_failed"));
        Assert.False(device.HasPromotedTheRelease());
    }
}
