using Quillmere.AOT.Boot;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;

namespace Quillmere.Launcher.Tests.Content;

// A loader of the gameplay module's may write only the one operation of the contract, and answer no bytes; the bounded load of the
// contract's default then hands each reader nothing, and the reader says what that means.
public sealed class NoBytesTests
{
    [Theory]
    [InlineData("release check's manifest")]
    [InlineData("copy for the next boot")]
    [InlineData("copy for the next boot, as a payload")]
    [InlineData("server's selection")]
    public void No_bytes_are_a_failure_of_the_reader_that_asked(string reader)
    {
        using var set = new ServedSet();
        set.Publish();
        var manifestUrl = set.Server.Url(ServedSet.ManifestPath);
        IByteLoader loader = reader.EndsWith("payload", StringComparison.Ordinal) ? new NoPayload() : new NoBytes();

        var (outcome, expected) = reader switch
        {
            "release check's manifest" => (
                Assert.Throws<InvalidOperationException>(
                    () => set.Engine.Await(AotReleaseBootstrapPreflight.LoadManifestDescriptorAsync(loader, manifestUrl))).Message,
                $"Release bootstrap manifest could not be parsed: {manifestUrl}"),
            "server's selection" => (
                set.Engine.Await(new RuntimeCompatibilitySetUpdateService(loader, set.Cache, new NoActivation())
                    .ApplyAsync(set.Selection, default)).Reason,
                "hotupdate_manifest_invalid"),
            _ => (
                Assert.Throws<InvalidOperationException>(() => set.Materialize(loader: loader)).Message,
                $"LKG file set materialization failed: empty bytes for {set.Server.Url(ServedSet.LogicPath)}"),
        };

        Assert.Equal(expected, outcome);
        Assert.Empty(set.Server.Requests);
    }

    private class NoBytes : IByteLoader
    {
        public Task<byte[]> LoadBytesAsync(string uriOrPath) => Task.FromResult<byte[]>(null!);
    }

    private sealed class NoPayload : NoBytes, IStartupPayloadByteLoader
    {
        public Task<byte[]> LoadPayloadBytesAsync(string url) => LoadBytesAsync(url);
    }

    private sealed class NoActivation : IRuntimeManifestActivationService
    {
        public bool TrySetNextBootManifest(string path, string hash, string fingerprint, int count) => false;
    }
}
