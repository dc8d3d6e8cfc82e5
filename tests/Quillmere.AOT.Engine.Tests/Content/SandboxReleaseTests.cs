/*
 * Runs the output of the sandbox publisher through the launcher's own code, so that the two cannot
 * drift apart unnoticed. One test has the update service download a release and store it as a last
 * known good set. The other asks the packaged content source which files of the release it can
 * verify in the application package.
 */
using Quillmere.AOT.Content;
using Quillmere.AOT.Network;
using Quillmere.AOT.Platform;
using Quillmere.Platform;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

/// <summary>What the sandbox publishes, judged by the launcher's own checks.</summary>
public sealed class SandboxReleaseTests
{
    [Fact]
    public void A_release_is_proven_and_can_be_stored_as_a_last_known_good_set()
    {
        using var sandbox = new TestSandbox(new ReleaseOptions { FillerBundles = 1, FillerBundleSize = 100 });
        using var test = new TestEngine();
        var release = sandbox.Release;
        // The versions come from AppBuild, so the release must fit this build. NextBoot is why
        // success reads StagedForRestart below.
        var request = new RuntimeCompatibilitySetUpdateRequest(
            release.ManifestUrl, release.ResourcesBase, "cdn", AppBuild.First.Version, AppBuild.AotVersion, AppBuild.Platform,
            AppBuild.Channel, "1", "1", "1", AppBuild.ConfigSchemaVersion, AppBuild.ProtocolVersion,
            RuntimeCompatibilitySetActivation.NextBoot, release.ManifestFile.Sha256);
        var updates = new RuntimeCompatibilitySetUpdateService(
            new HttpClientByteLoader(), new LastKnownGoodFileSetCache(test.Folder["slots"]), new ValidatingActivation());

        var result = test.Await(updates.ApplyAsync(request, CancellationToken.None));

        // Passes the service's reason as the assertion message, so a failure tells which check
        // refused the release.
        Assert.True(result.Status == RuntimeCompatibilitySetUpdateStatus.StagedForRestart, result.Reason);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_package_holds_exactly_the_files_marked_as_packed(bool packEverything)
    {
        using var sandbox = new TestSandbox(new ReleaseOptions { Pack = packEverything ? _ => true : null });
        using var test = new TestEngine(app => app with { PackageFile = sandbox.PackagePath });
        using var package = PackagedContentSource.CreateForCurrentPlayer();

        // The query is lazy: the package is read while the assertion below enumerates it, so the
        // package must still be open there.
        var found = sandbox.Release.Files.Where(file => test.Await(package.VerifyAsync(file.Sha256, file.SizeBytes, file.Type, default)));

        Assert.Equal(
            packEverything ? sandbox.Release.Files.Select(file => file.Id) : ["bundle.common-ui", "bundle.home-ui"],
            found.Select(file => file.Id));
    }

    private sealed class ValidatingActivation : IRuntimeManifestActivationService
    {
        /// <summary>
        /// Instead of recording the set for the next boot, validates the stored files again. A set
        /// that does not hold up is reported as not activated.
        /// </summary>
        public bool TrySetNextBootManifest(string path, string hash, string fingerprint, int count) =>
            LastKnownGoodFileSetCache.ValidateFileSet(path, hash, fingerprint, count).IsValid;
    }
}
