/*
 * Sets up downloadable content for the asset tests and waits for their handles. Publish puts a
 * bundle on the server and enters it in the catalog, and LoadInto hands the catalog to an engine
 * as it stands at that moment, so bundles must be published first or reach the engine through a
 * catalog update.
 */
using Quillmere.Framework.Assets;
using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Assets;

/// <summary>Bundles and their catalog on a real server.</summary>
internal sealed class ContentSite : IDisposable
{
    public TestServer Server { get; } = new();

    public CatalogWriter Catalog { get; } = new();

    /// <summary>
    /// The same seed gives the same bytes, and random bytes hardly compress, so the bundle stays
    /// about as large as asked.
    /// </summary>
    public static byte[] Filler(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return new BundleWriter().AddBytes("Assets/filler.bin", bytes).ToArray();
    }

    /// <summary>Serves a bundle under its name, with its name and "all" as its keys.</summary>
    public BundleDigest Publish(string name, byte[] bundle, params string[] dependencies)
    {
        Catalog.AddBundle(name, Server.Put(name, bundle), BundleDigest.Of(bundle), [name, "all"], dependencies);
        return BundleDigest.Of(bundle);
    }

    public AssetSystem LoadInto(TestEngine test)
    {
        // Releasing the handle does not unload the catalog; its locator stays.
        test.Succeed(test.Engine.Assets.LoadCatalog(Server.Url("catalog.json"), Catalog.ToArray())).Release();
        return test.Engine.Assets;
    }

    public void Dispose() => Server.Dispose();
}

internal static class Handles
{
    public static AssetHandle<T> Succeed<T>(this TestEngine test, AssetHandle<T> handle)
    {
        test.RunUntil(() => handle.IsDone);
        // Assert.True rather than Assert.Equal, to show the handle's error when it fails.
        Assert.True(handle.Status == AssetStatus.Succeeded, handle.Error?.ToString());
        return handle;
    }

    /// <summary>Awaits the handle, which must not throw, and gives the reason it failed.</summary>
    public static Exception Fail(this TestEngine test, AssetHandle handle, TimeSpan? perFrame = null)
    {
        test.Await(AwaitAsync(), perFrame);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        return handle.Error!;

        async Task AwaitAsync() => await handle;
    }

    /// <summary>
    /// The folder may not exist before something is cached, which counts as empty.
    /// </summary>
    public static string[] CachedFiles(this AssetSystem assets) =>
        Directory.Exists(assets.Cache.Folder) ? [.. Directory.GetFiles(assets.Cache.Folder).Select(path => Path.GetFileName(path))] : [];
}
