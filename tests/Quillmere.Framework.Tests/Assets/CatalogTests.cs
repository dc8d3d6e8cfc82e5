/*
 * Checks how the asset system reads a catalog, finds locations in it, refuses malformed ones and
 * swaps in updates. The reading tests feed the small JSON text in Written, altered or not,
 * straight to LoadCatalog as bytes. The update test takes a real server and catalog from
 * ContentSite instead, and compares what Locate finds before and after. Succeed and Fail run the
 * engine until a handle is done, so a result is read only after its load has ended.
 */
using System.Text;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework.Assets;
using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Assets;

public sealed class CatalogTests
{
    /// <summary>
    /// The asset has id 1, its index in m_InternalIds, and "0#" stands for the prefix at index 0,
    /// so "0#a.bundle" becomes "bundles/a.bundle". BytesOf fills in DIGEST.
    /// </summary>
    private const string Written = """
        { "format": "quillmere-catalog/v1", "m_InternalIdPrefixes": ["bundles/"], "m_InternalIds": ["0#a.bundle", "Assets/a.txt"],
          "bundles": [{ "name": "a", "id": 0, "size": 5, "sha256": "DIGEST", "keys": ["label"], "dependencies": [] }],
          "assets": [{ "id": 1, "type": "text", "bundle": "a", "keys": ["text", "label"] }] }
        """;

    [Fact]
    public void Locations_are_found_by_key_label_and_type()
    {
        using var test = new TestEngine();
        var assets = test.Engine.Assets;
        test.Succeed(assets.Initialize());
        test.Succeed(assets.LoadCatalog("written", BytesOf(Written)));
        string[] Ids(AssetHandle<IReadOnlyList<AssetLocation>> found) => [.. test.Succeed(found).Result!.Select(entry => entry.InternalId)];

        Assert.Equal(["bundles/a.bundle", "Assets/a.txt"], Ids(assets.Locate("label", type: null)));
        Assert.Equal(["Assets/a.txt"], Ids(assets.Locate("label", typeof(Asset))));
        // Results follow the order of the keys: "text" gives the asset, "label" adds the bundle
        // without repeating the asset, and "unknown" adds nothing.
        Assert.Equal(["Assets/a.txt", "bundles/a.bundle"], Ids(assets.Locate(["text", "label", "unknown"])));
        Assert.Empty(Ids(assets.Locate("text", typeof(Template))));

        assets.RemoveLocator(assets.Locators[^1]);
        Assert.Empty(Ids(assets.Locate("text", type: null)));
    }

    /// <summary>
    /// Each pair breaks one rule. There are two ids and one prefix, for instance, so asset id 2 and
    /// prefix "1#" both point past the end.
    /// </summary>
    [Theory]
    [InlineData("catalog/v1", "catalog/v2")]
    [InlineData("\"assets\"", "\"others\"")]
    [InlineData("DIGEST", "../../escape")]
    [InlineData("\"size\": 5", "\"size\": 0")]
    [InlineData("\"id\": 1", "\"id\": 2")]
    [InlineData("0#", "1#")]
    [InlineData("[]", "[\"missing\"]")]
    [InlineData("[\"label\"]", "[null]")]
    public void A_malformed_catalog_is_not_loaded(string from, string to)
    {
        using var test = new TestEngine();

        Assert.IsType<InvalidDataException>(test.Fail(test.Engine.Assets.LoadCatalog("written", BytesOf(Written.Replace(from, to)))));
        Assert.Empty(test.Engine.Assets.Locators);
    }

    [Fact]
    public void A_catalog_and_its_hash_file_may_begin_with_a_byte_order_mark()
    {
        using var server = new TestServer();
        using var test = new TestEngine();
        // The mark is part of the catalog's bytes, so the hash is taken over it too; the hash file
        // then gets a mark of its own.
        var (assets, catalog) = (test.Engine.Assets, BytesOf('\uFEFF' + Written));
        server.Put("catalog.hash", [.. Encoding.UTF8.Preamble, .. CatalogWriter.HashFileOf(catalog)]);

        test.Succeed(assets.LoadCatalog(server.Url("catalog.json"), catalog));

        Assert.Single(test.Succeed(assets.Locate(["text"])).Result!);
        Assert.Empty(test.Succeed(assets.CheckForCatalogUpdates()).Result!);
    }

    [Fact]
    public void A_written_catalog_holds_nothing_that_looks_like_a_build_variable()
    {
        var catalog = new CatalogWriter().AddAsset("Assets/a.txt", "b0", ["a"]);
        // Every placeholder goes into a bundle id, where a catalog written out plainly would show
        // it.
        foreach (var (index, placeholder) in AssetPaths.Placeholders.Index())
            catalog.AddBundle($"b{index}", placeholder + "/a.bundle", BundleDigest.Of([1]), ["key"], ["b0"]);

        Assert.False(RuntimeUrlPreflightPolicy.TryFindProfileToken(Encoding.UTF8.GetString(catalog.ToArray()), out _));
    }

    [Fact]
    public void An_update_replaces_a_catalog_in_place_unless_it_is_refused()
    {
        using var site = new ContentSite();
        using var test = new TestEngine();
        var assets = site.LoadInto(test);
        var locator = Assert.Single(assets.Locators);
        // The catalog was handed over as bytes, so loading it asked the server for nothing.
        Assert.Empty(site.Server.Requests);
        IReadOnlyList<string> Outdated() => test.Succeed(assets.CheckForCatalogUpdates()).Result!;
        Assert.Empty(Outdated());

        site.Publish("new", ContentSite.Filler(10, 1));
        site.Server.Put("catalog.json", site.Catalog.ToArray());
        site.Server.Put("catalog.hash", CatalogWriter.HashFileOf(site.Catalog.ToArray()));
        Assert.Equal([locator.Id], Outdated());

        // A vet that throws refuses the new catalog, and the old one must go on answering.
        Assert.IsType<FormatException>(test.Fail(assets.UpdateCatalogs([locator.Id], vet: (_, _) => throw new FormatException())));
        Assert.Empty(test.Succeed(assets.Locate(["new"])).Result!);

        // The same locator object comes back, so references to it survive the update.
        Assert.Equal([locator], test.Succeed(assets.UpdateCatalogs([locator.Id])).Result!);
        Assert.Single(test.Succeed(assets.Locate(["new"])).Result!);
        Assert.Empty(Outdated());
    }

    /// <summary>
    /// Sixty-four hex digits are the length of a SHA-256 digest.
    /// </summary>
    private static byte[] BytesOf(string catalog) => Encoding.UTF8.GetBytes(catalog.Replace("DIGEST", new string('a', 64)));
}
