/*
 * Checks what happens after a bundle is located: loading scenes, templates, sprites, texts and
 * data assets from it, sharing them between handles, and refusing damaged or oversized content.
 * Most tests publish bundles on a ContentSite, add assets to its catalog, and load that into a
 * fresh engine. PublishHome makes the content that several tests share: a scene and a template in
 * one bundle, and the icon in another that it depends on. WritePackage instead builds the
 * application package, a zip file from which local files are read. Counts of live handles and open
 * bundles show whether a load let go of what it held.
 */
using System.IO.Compression;
using System.Numerics;
using Quillmere.Framework.Assets;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.Tests.Serialization;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using SkiaSharp;

namespace Quillmere.Framework.Tests.Assets;

public sealed class LoadingTests : IDisposable
{
    /// <summary>
    /// Stored data names its type in this form, with the assembly after the comma. It must follow
    /// the names of Chain and its assembly by hand, since the compiler does not check it. As a
    /// constant it can also stand in the attributes below.
    /// </summary>
    private const string ChainType = "Quillmere.Framework.Tests.Assets.Chain, Quillmere.Framework.Tests";

    private readonly ContentSite site = new();

    public void Dispose() => site.Dispose();

    [Fact]
    public void A_scene_and_a_template_share_what_a_dependency_holds_until_the_last_handle_is_released()
    {
        PublishHome();
        using var test = new TestEngine();
        var assets = site.LoadInto(test);

        // Both loads start before either is done, and both need "common", which must still be
        // fetched just once.
        var (scene, icon) = (assets.LoadScene("scene/home", SceneLoadMode.Single), assets.Load<Sprite>("icon"));
        var canvas = Assert.Single(test.Succeed(scene).Result!.Scene.Roots);
        var card = test.Succeed(assets.Instantiate("card", canvas));
        // A frame has to run before the scene's text can be seen.
        test.Step();

        Assert.Equal("home", test.Engine.Scenes.Active.Name);
        Assert.True(test.Sees("Welcome"));
        Assert.Equal(new Vector2(4, 2), test.Succeed(icon).Result!.Size);
        Assert.Same(icon.Result, card.Result!.Get<Picture>()!.Sprite);
        Assert.Equal(1, site.Server.Count("common"));

        icon.Release();
        // A second release of the same handle must not count again, or it would take away the
        // card's share of the sprite.
        icon.Release();
        scene.Release();
        // The card still shows the sprite, so its handle keeps it alive after the handles of the
        // icon and the scene are gone.
        Assert.True(icon.Result!.IsAlive);
        card.Release();
        test.Step();
        // With the last handle gone, the sprite dies and both bundles close. The scene's roots are
        // gone too, although the card had been placed under its canvas.
        Assert.Equal((false, 0, 0), (icon.Result.IsAlive, assets.LiveHandleCount, assets.OpenBundleCount));
        Assert.Empty(test.Engine.Scenes.Roots);
    }

    [Fact]
    public void A_scene_that_is_held_back_or_given_up_replaces_nothing()
    {
        PublishHome();
        using var test = new TestEngine();
        var assets = site.LoadInto(test);
        // Stands for what was there before; it is destroyed once a scene loaded with Single takes
        // over.
        var resident = new SceneObject("Resident");

        var heldBack = test.Succeed(assets.LoadScene("scene/home", SceneLoadMode.Single, activate: false)).Result!;
        var givenUp = assets.LoadScene("scene/home", SceneLoadMode.Single);
        // Released before it is done, so the load must end as failed and not activate its scene
        // later.
        givenUp.Release();
        test.Fail(givenUp);
        // A few extra frames give a late activation the chance to show itself.
        test.Step(3);
        Assert.Equal((true, false), (resident.IsAlive, heldBack.Scene.IsLoaded));

        Assert.True(test.Await(heldBack.ActivateAsync()));
        Assert.Equal((false, true), (resident.IsAlive, heldBack.Scene.IsLoaded));
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, -3)]
    public void An_instance_is_placed_relative_to_its_parent_or_to_the_world(bool inWorldSpace, float localX)
    {
        PublishHome();
        using var test = new TestEngine();
        // The card's root is stored at x = 4. Relative to the parent it keeps local x = 4; in
        // world space it must end up at 4, which under a parent at 10 with scale 2 is (4 - 10) / 2
        // = -3.
        var parent = new SceneObject("Parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2) };

        var instance = test.Succeed(site.LoadInto(test).Instantiate("card", parent, inWorldSpace)).Result!;

        Assert.Equal((parent, localX), (instance.Parent, instance.LocalPosition.X));
    }

    [Fact]
    public void Data_assets_may_refer_to_each_other_and_an_untyped_one_loads_by_its_location()
    {
        // The entries refer to each other in a circle, and both ways of writing a reference are
        // used: set by name, and captured from an object whose BundlePath names its entry.
        site.Publish("data", new BundleWriter()
            .AddData("Assets/a.data", new StoredComponent(ChainType).Set("Next", AssetReference.Bundled("Assets/b.data")))
            .AddData("Assets/b.data", StoredComponent.Capture(new Chain { Next = new Chain { BundlePath = "Assets/a.data" } }))
            .ToArray());
        site.Catalog.AddAsset("Assets/a.data", "data", ["typed"], ChainType).AddAsset("Assets/b.data", "data", ["untyped"]);
        using var test = new TestEngine();
        var assets = site.LoadInto(test);

        // The catalog states no type for this entry, so asking by key and type does not find it.
        Assert.IsType<UnknownKeyException>(test.Fail(assets.Load<Chain>("untyped")));
        // Asking for any object finds it, and its location can then be loaded as the type the
        // caller knows.
        var untyped = Assert.Single(test.Succeed(assets.Locate("untyped", typeof(object))).Result!);
        var (a, b) = (assets.Load<Chain>("typed"), assets.Load<Chain>(untyped));

        // The first tuple waits for both loads before the second reads their results. Comparing
        // crosswise shows that each reference leads to the very asset that the other handle gives.
        Assert.Equal((test.Succeed(a).Result, test.Succeed(b).Result), (b.Result!.Next, a.Result!.Next));
        // A location does not bypass the type check: the entry is data, not text.
        Assert.IsType<InvalidDataException>(test.Fail(assets.Load<TextAsset>(untyped)));
    }

    /// <summary>
    /// In turn: a type that is no data asset, a type of the wrong kind, a reference to a missing
    /// entry, a reference that is no path, a data asset used as a component, a template without
    /// objects, and a file that is no image.
    /// </summary>
    [Theory]
    [InlineData("Assets/a.data", """{ "type": "System.Text.StringBuilder, System.Runtime" }""")]
    [InlineData("Assets/a.data", $$"""{ "type": "{{Link.TypeName}}" }""")]
    [InlineData("Assets/a.data", $$"""{ "type": "{{ChainType}}", "fields": { "Next": { "$bundled": "Assets/elsewhere.data" } } }""")]
    [InlineData("Assets/a.data", $$"""{ "type": "{{ChainType}}", "fields": { "Next": { "$bundled": 7 } } }""")]
    [InlineData("Assets/a.template", $$"""{ "objects": [{ "id": 1, "components": [{ "id": 2, "type": "{{ChainType}}" }] }] }""")]
    [InlineData("Assets/a.template", """{ "objects": [] }""")]
    [InlineData("Assets/a.png", "no image")]
    public void A_faulty_entry_fails_its_load_and_holds_nothing(string path, string content)
    {
        site.Publish("bad", new BundleWriter().AddBytes(path, System.Text.Encoding.UTF8.GetBytes(content)).ToArray());
        site.Catalog.AddAsset(path, "bad", ["entry"]);
        using var test = new TestEngine();
        var assets = site.LoadInto(test);

        var location = test.Succeed(assets.Locate(["entry"])).Result![0];

        // Loaded by location and as the base type, so the failure comes from the content and not
        // from the lookup.
        Assert.IsType<InvalidDataException>(test.Fail(assets.Load<Asset>(location)));
        // The bundle itself was sound and had been opened, so the failed load has to close it
        // again.
        Assert.Equal(0, assets.OpenBundleCount);
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void The_transform_is_asked_at_every_use_and_can_lead_into_the_application_package(CompressionLevel compression)
    {
        var bundle = new BundleWriter().AddBytes("Assets/big.bin", new byte[20_000]).AddText("Assets/note.txt", "你好").ToArray();
        site.Publish("notes", bundle);
        site.Catalog.AddAsset("Assets/note.txt", "notes", ["note"]);
        using var test = new TestEngine();
        // Entries before and after the bundle make sure that it is read from its own offset and up
        // to its own end, whether stored or compressed.
        WritePackage(test, compression, ("before", new byte[5000]), ("assets/notes", bundle), ("after", new byte[9]));

        var assets = site.LoadInto(test);
        // Without a transform the bundle has to come from the server, so its full size is due.
        Assert.Equal(bundle.Length, test.Succeed(assets.GetDownloadSize(["note"])).Result);
        // Set after the catalog was loaded and asked, so an answer remembered from before would be
        // wrong. The id "$(streaming)/notes" leads to the package entry "assets/notes".
        assets.IdTransform = location => location.Bundle is null ? location.InternalId : "$(streaming)/notes";

        Assert.Equal(0, test.Succeed(assets.GetDownloadSize(["note"])).Result);
        Assert.Equal("你好", test.Succeed(assets.Load<TextAsset>("note")).Result!.Text);
        Assert.Empty(site.Server.Requests);
        // Not even the compressed bundle may leave an unpacked copy behind.
        Assert.Empty(Directory.GetFiles(test.Engine.App.TemporaryFolder));
    }

    [Fact]
    public void A_package_that_is_replaced_while_running_is_still_read_as_it_was()
    {
        using var test = new TestEngine();
        WritePackage(test, CompressionLevel.NoCompression, ("assets/a", [1, 2, 3]));
        byte[] Read() => test.Await(test.Engine.Assets.ReadLocalFileAsync(test.Engine.App.PackedAssetsRoot + "/a"));
        // This first read makes the engine open the package, so it must come before the file is
        // deleted.
        Assert.Equal([1, 2, 3], Read());

        File.Delete(test.Engine.App.PackageFile);
        // The entry moves to another offset and holds other bytes, so reading the new file, or the
        // new file by the old directory, would give something else.
        WritePackage(test, CompressionLevel.NoCompression, ("before", new byte[100]), ("assets/a", [4, 5, 6]));

        Assert.Equal([1, 2, 3], Read());
    }

    [Fact]
    public void A_packed_entry_that_holds_more_than_the_package_states_is_damaged()
    {
        using var test = new TestEngine();
        WritePackage(test, CompressionLevel.NoCompression, ("assets/a", [1, 2, 3]), ("assets/b", new byte[100_000]));
        // The package now states 10 bytes for an entry that holds 100,000.
        ZipDamage.UnderstateLength(test.Engine.App.PackageFile, "assets/b", 10);
        Task<byte[]> Read(string name) => test.Engine.Assets.ReadLocalFileAsync(test.Engine.App.PackedAssetsRoot + "/" + name);

        Assert.Throws<InvalidDataException>(() => test.Await(Read("b")));
        // The damage to one entry does not spoil its neighbour.
        Assert.Equal([1, 2, 3], test.Await(Read("a")));
    }

    [Fact]
    public void A_small_bundle_cannot_ask_for_any_amount_of_memory()
    {
        var vastImage = Convert.FromHexString("474946383961" + "204E204E" + "800000000000FFFFFF2C00000000010001000002024401003B");
        var bundle = new BundleWriter().AddText("Assets/a.txt", "a").AddBytes("Assets/b.png", vastImage).ToArray();
        // This signature starts a record of the zip's central directory, so the first match
        // belongs to the entry added first, Assets/a.txt.
        var directory = bundle.AsSpan().IndexOf("PK\u0001\u0002"u8);
        BitConverter.TryWriteBytes(bundle.AsSpan(directory + 24), 2_000_000_000); // the first entry's unpacked size
        // Published after the change, so the digest covers the altered bytes and the bundle passes
        // as intact; the size checks have to stop it.
        site.Publish("bomb", bundle);
        site.Catalog.AddAsset("Assets/a.txt", "bomb", ["a"]).AddAsset("Assets/b.png", "bomb", ["b"]);
        using var test = new TestEngine();
        var assets = site.LoadInto(test);

        Assert.EndsWith("too large to load: 2000000000 bytes.", test.Fail(assets.Load<TextAsset>("a")).Message);
        Assert.EndsWith("too large to load: 20000 x 20000 pixels.", test.Fail(assets.Load<Sprite>("b")).Message);
    }

    [Fact]
    public void The_console_tells_why_a_load_failed_but_not_of_unknown_keys_or_abandoned_loads()
    {
        PublishHome();
        site.Server.Inject("common", Faults.Status(503));
        using var test = new TestEngine();
        var assets = site.LoadInto(test);

        var abandoned = assets.Load<Sprite>("icon");
        // Released at once, so it ends as cancelled and is not reported.
        abandoned.Release();
        test.Fail(abandoned);
        test.Fail(assets.Load<Sprite>("unknown"));
        test.Fail(assets.Load<Sprite>("icon"));
        // The scene's own bundle is served well, but it depends on "common", so the same cause is
        // reported for it.
        test.Fail(assets.LoadScene("scene/home", SceneLoadMode.Single));

        var cause = $"HttpRequestException: The server answered 503: {site.Server.Url("common")}";
        Assert.Equal([$"[Assets] Loading 'icon' failed: {cause}", $"[Assets] Loading 'scene/home' failed: {cause}"], test.Messages);
        Assert.All(test.Entries, entry => Assert.Equal(LogLevel.Warning, entry.Level));
    }

    [Theory]
    [InlineData("$(data)/intact", true)]
    [InlineData("$(data)/other", false)]
    [InlineData("$(data)/../data/intact", false)]
    [InlineData("$(streaming)/intact", true)]
    [InlineData("$(streaming)/other", false)]
    public void A_local_file_must_be_the_declared_bundle_and_stay_in_its_folder(string id, bool loads)
    {
        using var test = new TestEngine();
        var bundle = new BundleWriter().AddText("Assets/note.txt", "one").ToArray();
        // The texts are equally long, so it takes the digest to tell the two bundles apart.
        var other = new BundleWriter().AddText("Assets/note.txt", "two").ToArray();
        File.WriteAllBytes(test.Folder["data/intact"], bundle);
        File.WriteAllBytes(test.Folder["data/other"], other);
        WritePackage(test, CompressionLevel.NoCompression, ("assets/intact", bundle), ("assets/other", other));
        // The digest is always that of "one", whichever file the id leads to. The path with ".."
        // does lead to the right file and is refused all the same.
        site.Catalog.AddBundle("notes", id, BundleDigest.Of(bundle)).AddAsset("Assets/note.txt", "notes", ["note"]);

        var load = site.LoadInto(test).Load<TextAsset>("note");
        // Some cases fail, so this waits for the end without requiring success.
        test.RunUntil(() => load.IsDone);

        Assert.Equal(loads ? "one" : null, load.Result?.Text);
    }

    private static void WritePackage(TestEngine test, CompressionLevel compression, params (string Name, byte[] Bytes)[] entries)
    {
        // Create mode refuses to overwrite an existing file, so an old package has to be deleted
        // first. The directory is written on disposal, which makes the package complete only when
        // this method returns.
        using var package = ZipFile.Open(test.Engine.App.PackageFile, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            // In create mode one entry must be closed before the next is opened, so it is disposed
            // within each round.
            using var entry = package.CreateEntry(name, compression).Open();
            entry.Write(bytes);
        }
    }

    private void PublishHome()
    {
        var scene = new ObjectDocument();
        var canvas = scene.Add("Canvas");
        canvas.Add<Canvas>();
        canvas.AddChild("Title").Add<Label>().Set("text", "Welcome").Set("color", Color.Black);

        var card = new ObjectDocument();
        var root = card.Add("Card");
        // The placement test counts on this 4, and the sharing test on the icon's size of 4 by 2.
        root.Position = new Vector3(4, 0, 0);
        root.Add<Picture>().Set("sprite", AssetReference.Bundled("Assets/icon.png"));

        using var bitmap = new SKBitmap(4, 2);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        site.Publish("common", new BundleWriter().AddBytes("Assets/icon.png", png.ToArray()).ToArray());
        var home = new BundleWriter().AddScene("Assets/home.scene", scene).AddTemplate("Assets/card.template", card);
        // The card's sprite lies in the other bundle, so without this dependency it could not be
        // resolved.
        site.Publish("home", home.ToArray(), "common");
        site.Catalog
            .AddAsset("Assets/icon.png", "common", ["icon"])
            .AddAsset("Assets/home.scene", "home", ["scene/home"])
            .AddAsset("Assets/card.template", "home", ["card"]);
    }
}

public sealed class Chain : DataAsset
{
    /// <summary>
    /// Stored data refers to this field by its name, "Next", so renaming it breaks the tests' JSON
    /// and Set calls without a compiler error.
    /// </summary>
    public Chain? Next;
}
