/*
 * Shows how three consumers of a byte loader react when it answers null instead of bytes. A
 * ServedSet supplies a published release, a cache and a server, but the loader under test is a
 * stub that never contacts that server. Each consumer is run on the engine and its failure is
 * reduced to one string, either an exception's message or a result's reason, so a single assertion
 * covers them all.
 */
using System.Globalization;
using Quillmere.AOT.Boot;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;

namespace Quillmere.Launcher.Tests.Content;

// A loader of the gameplay module's may write only the one operation of the contract, and answer no bytes; the bounded load of the
// contract's default then hands each reader nothing, and the reader says what that means.
public sealed class NoBytesTests
{
    public enum Reader
    {
        ReleaseCheckManifest,
        NextBootCopy,
        ServerSelection,
    }

    // {0} is the server's origin.
    [Theory]
    [InlineData(Reader.ReleaseCheckManifest, typeof(NoBytes), "Release bootstrap manifest could not be parsed: {0}/cdn/manifest.json")]
    [InlineData(Reader.NextBootCopy, typeof(NoBytes), "LKG file set materialization failed: empty bytes for {0}/cdn/code/Game.Logic.dll")]
    [InlineData(Reader.NextBootCopy, typeof(NoPayload), "LKG file set materialization failed: empty bytes for {0}/cdn/code/Game.Logic.dll")]
    [InlineData(Reader.ServerSelection, typeof(NoBytes), "hotupdate_manifest_invalid")]
    public void No_bytes_are_a_failure_of_the_reader_that_asked(Reader reader, Type loaderType, string expected)
    {
        using var set = new ServedSet();
        set.Publish();
        // Attribute arguments can carry a type but not an instance, so the loader is created here
        // and needs a parameterless constructor.
        var loader = (IByteLoader)Activator.CreateInstance(loaderType)!;

        // The first two readers throw, while the server selection returns a result that carries
        // its reason. A new Reader value needs its own arm or ends in the exception below.
        var outcome = reader switch
        {
            Reader.ReleaseCheckManifest => Assert.Throws<InvalidOperationException>(() => set.Engine.Await(
                AotReleaseBootstrapPreflight.LoadManifestDescriptorAsync(loader, set.Server.Url(ServedSet.ManifestPath)))).Message,
            Reader.NextBootCopy => Assert.Throws<InvalidOperationException>(() => set.Materialize(loader: loader)).Message,
            Reader.ServerSelection => set.Engine.Await(new RuntimeCompatibilitySetUpdateService(loader, set.Cache, new NoActivation())
                .ApplyAsync(set.Selection, default)).Reason,
            _ => throw new ArgumentOutOfRangeException(nameof(reader)),
        };

        Assert.Equal(string.Format(CultureInfo.InvariantCulture, expected, set.Server.Origin), outcome);
        // The stub answers by itself, so a request here would mean that a reader had gone round
        // the loader it was given.
        Assert.Empty(set.Server.Requests);
    }

    private class NoBytes : IByteLoader
    {
        public Task<byte[]> LoadBytesAsync(string uriOrPath) => Task.FromResult<byte[]>(null!);
    }

    /// <summary>
    /// Offers the payload operation as well, so a reader that prefers it gets the same null by that
    /// route.
    /// </summary>
    private sealed class NoPayload : NoBytes, IStartupPayloadByteLoader
    {
        public Task<byte[]> LoadPayloadBytesAsync(string url) => LoadBytesAsync(url);
    }

    private sealed class NoActivation : IRuntimeManifestActivationService
    {
        public bool TrySetNextBootManifest(string path, string hash, string fingerprint, int count) => false;
    }
}
