/*
 * Publishes a scene and a template in two bundles, loads the release's catalog into an engine and
 * checks the window's pixels. The navigator owns the scene and the scope owns the template's
 * instance, so each is released separately and its colour must go. Bundles builds both from plain
 * squares coloured by Paint.
 */
using System.Numerics;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;
using Quillmere.Sandbox.Content;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;
using SkiaSharp;

namespace Quillmere.Resource.Tests.Scenes;

/// <summary>The whole way from a published release to the screen.</summary>
public sealed class PublishedSceneTests
{
    /// <summary>
    /// The runtime is initialised once in a process, so a child process keeps this engine apart
    /// from other tests.
    /// </summary>
    [Fact]
    public void A_scene_and_a_template_from_bundles_are_drawn_and_leave_nothing_once_released() => ChildProcess.Run(() =>
    {
        using var sandbox = new TestSandbox(new ReleaseOptions { Module = TestModules.Ready, Bundles = _ => Bundles() });
        using var test = new TestEngine();
        var (assets, provider) = (test.Engine.Assets, new AssetDeliveryAssetProvider());
        var (navigator, scope) = (new AssetDeliverySceneNavigator(provider), provider.CreateScope("card"));
        test.Await(new AssetDeliveryRemoteResourceCatalogLoader(new WebLoader()).LoadCatalogsAsync(sandbox.Release.ReadManifest()));
        // Counted after the catalog is loaded, so handles that remain from that are not taken for
        // leaks at the end.
        var idleHandles = assets.LiveHandleCount;
        SKColor PixelAt(int x, int y) => test.Window.Pixels.GetPixel(x, y);

        test.Await(navigator.LoadSceneAsync("scene_home"));
        // The parent is looked up by name, so the scene must be loaded first.
        test.Await(provider.InstantiateAsync("template/card", test.Engine.Scenes.FindObject("Home"), scope));
        test.Step();
        // Only the backdrop reaches (5, 5); at (270, 480) the red card covers it.
        Assert.Equal((SKColors.Blue, SKColors.Red), (PixelAt(5, 5), PixelAt(270, 480)));

        scope.Release();
        test.Step();
        Assert.Equal(SKColors.Blue, PixelAt(270, 480));

        navigator.Dispose();
        test.Step();
        Assert.NotEqual(SKColors.Blue, PixelAt(5, 5));
        Assert.Empty(test.Engine.Scenes.Roots);
        Assert.Equal((idleHandles, 0), (assets.LiveHandleCount, assets.OpenBundleCount));
    });

    private static ContentBundle[] Bundles()
    {
        var (scene, template) = (new ObjectDocument(), new ObjectDocument());
        var home = scene.Add("Home");
        home.Add<UiRect>();
        home.Add<Canvas>();
        // Far larger than the card, so blue shows wherever the card is not.
        Paint(home.AddChild("Backdrop"), 0x0000FF, size: 2000);
        Paint(template.Add("Card"), 0xFF0000, size: 100);
        return
        [
            new("home-scene", "remote_home", ["b_hs"], ContentAsset.Scene("scene/home", "Assets/Home.scene", scene)),
            new("home-ui", "remote_home", ["b_hu"], ContentAsset.Template("template/card", "Assets/Card.template", template)),
        ];
    }

    private static void Paint(StoredObject square, int rgb, float size)
    {
        square.Add<UiRect>().Set("extraSize", new Vector2(size));
        square.Add<Picture>().Set("color", Color.FromRgb(rgb));
    }

    private sealed class WebLoader : IByteLoader
    {
        /// <summary>
        /// Engine.Current is read at each call, so an engine must exist by then.
        /// </summary>
        public Task<byte[]> LoadBytesAsync(string uriOrPath) => Engine.Current.Http.Client.GetByteArrayAsync(uriOrPath);
    }
}
