using Quillmere.Framework;
using Quillmere.Framework.Assets;
using Quillmere.Framework.Serialization;
using Quillmere.Testing;

namespace Quillmere.Resource.Tests;

/// <summary>
/// An engine whose catalog is loaded and whose bundles lie on a real server, each under the key of its asset. Every scene has one
/// object, named as the scene is; "loading" and "menu" are built in, and "faulty" is built in but cannot be built.
/// </summary>
internal sealed class ServedGame : IDisposable
{
    private readonly CatalogWriter catalog = new();

    // The runtime is initialised once in a process, on one engine. Spending that here leaves each test's engine and server its own.
    static ServedGame()
    {
        using var first = new TestEngine();
        AssetDeliveryRuntime.BindExactContentRoot("http://127.0.0.1/unused", null);
        first.Await(AssetDeliveryRuntime.InitializeAsync("The asset system did not start."));
    }

    public ServedGame()
    {
        Scenes.Register("Scenes/loading.scene", () => _ = new SceneObject("loading"));
        Scenes.Register("Scenes/menu.scene", () => _ = new SceneObject("menu"));
        Scenes.Register("Scenes/faulty.scene", () => throw new InvalidDataException("faulty"));
        PublishContent();

        var loading = Test.Engine.Assets.LoadCatalog(Server.Url("catalog.json"), catalog.ToArray());
        Test.RunUntil(() => loading.IsDone);
        loading.Release();
        AssetDeliveryCatalogReadiness.MarkReady("test");
    }

    public TestServer Server { get; } = new();

    public TestEngine Test { get; } = new();

    public AssetDeliveryAssetProvider Provider { get; } = new();

    public SceneDirector Scenes => Test.Engine.Scenes;

    public int Handles => Test.Engine.Assets.LiveHandleCount;

    /// <summary>Keeps the server from answering for a key's bundle until the returned source is completed.</summary>
    public TaskCompletionSource HoldBack(string key)
    {
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Server.Inject(key, Faults.HoldUntil(held.Task));
        return held;
    }

    /// <summary>Lets deferred unloading happen, then compares the top-level objects and the number of live handles.</summary>
    public void AssertState(string[] objects, int handles)
    {
        Test.Step();
        Assert.Equal(objects, Scenes.Roots.Select(root => root.Name));
        Assert.Equal(handles, Handles);
        Assert.True(handles > 0 || Test.Engine.Assets.OpenBundleCount == 0, "A bundle is still open.");
    }

    public void Dispose()
    {
        Test.Dispose();
        Server.Dispose();
    }

    private void PublishContent()
    {
        foreach (var name in new[] { "home", "merge", "shop" })
            Publish($"scene/{name}", $"Assets/{name}.scene", (bundle, path) => bundle.AddScene(path, OneObject(name)));
        foreach (var name in new[] { "a", "b" })
            Publish($"text/{name}", $"Assets/{name}.txt", (bundle, path) => bundle.AddText(path, name));
        Publish("template/card", "Assets/card.template", (bundle, path) => bundle.AddTemplate(path, OneObject("card")));

        var recipe = StoredComponent.Capture(new Recipe { servings = 4 });
        Publish("data/typed", "Assets/typed.data", (bundle, path) => bundle.AddData(path, recipe), recipe.Type);
        Publish("data/untyped", "Assets/untyped.data", (bundle, path) => bundle.AddData(path, recipe));
        catalog.AddAsset("Assets/untyped.data", "data/untyped", ["data/ambiguous"]);
        catalog.AddAsset("Assets/typed.data", "data/typed", ["data/ambiguous"]);
        catalog.AddAsset("Assets/a.txt", "text/a", ["text/untyped"], dataType: "object");
    }

    private void Publish(string key, string path, Func<BundleWriter, string, BundleWriter> add, string? dataType = null)
    {
        var bundle = add(new BundleWriter(), path).ToArray();
        catalog.AddBundle(key, Server.Put(key, bundle), BundleDigest.Of(bundle)).AddAsset(path, key, [key], dataType);
    }

    private static ObjectDocument OneObject(string name)
    {
        var document = new ObjectDocument();
        document.Add(name);
        return document;
    }
}

internal sealed class Recipe : DataAsset
{
    public int servings;
}
