/*
 * Publishes a release and then its update to a folder that a real nginx serves, and plays both
 * through the launcher. The access log, read at the end, covers both launches.
 */
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Faults.Tests;

public sealed class NginxTests
{
    [Nginx.Fact]
    public void A_release_and_its_update_play_from_the_published_tree_behind_the_documented_configuration()
    {
        using var folder = new TemporaryFolder();
        using var nginx = new Nginx(Site.WebRootOf(folder["site"]));
        var site = new Site(folder["site"], nginx.Origin);

        foreach (var version in (int[])[1, 2])
        {
            site.Publish(new ReleaseOptions { Version = version, FillerBundles = 6 });
            // Both launches use the same data folder, which makes the second an update instead of
            // another first install.
            using var launch = new Launch(HeadlessLauncher.Command(site.PackagePath, folder["data"]));
            launch.PlayToHome("Welcome, Guest");
            Assert.True(launch.Sees($"Content version {version}"));
            launch.Click("Visit the workshop");
            launch.WaitFor("This scene was downloaded when you asked for it.");
            launch.Close();
            Assert.Empty(launch.Errors);
        }

        // Each release has six filler bundles, yet the two launches together make 6 requests for
        // them, not 12: the update has to reuse what is cached.
        Assert.Equal(6, nginx.AccessLog.Count(request => request.Contains("/filler-")));
        Assert.All(nginx.AccessLog, request => Assert.Contains("HTTP/1.1\" 200 ", request));
    }
}
