/*
 * Checks how a location becomes a final URL: ResolveUrl joins it to a root and, if there is one,
 * to the page the game runs on, and ResolveManifestFileUrl first picks the location and root from
 * a manifest.
 */
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Tests.HotUpdate.Urls;

public class RuntimeUrlUtilityTests
{
    /// <summary>
    /// Absolute locations ignore the root. A location starting with a slash takes the page's
    /// scheme, host and port but not its user name, and one starting with two slashes takes only
    /// the scheme; without an http page both stay as they are. A blank location is returned
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(" https://cdn/v1// ", @" files\a.bin?x ", null, "https://cdn/v1/files/a.bin?x")]
    [InlineData("https://cdn/v1", "FILE:///a.bin", null, "FILE:///a.bin")]
    [InlineData("https://cdn/v1", @"C:\data\a.bin", null, "C:/data/a.bin")]
    [InlineData("https://cdn/v1", "/a.bin", null, "/a.bin")]
    [InlineData("https://cdn/v1", "/a.bin", "http://me@page:81/x/", "http://page:81/a.bin")]
    [InlineData("https://cdn/v1", "//other/a.bin", "http://page/x/", "http://other/a.bin")]
    [InlineData("https://cdn/v1", "//other/a.bin", "/a/local/path", "//other/a.bin")]
    [InlineData("/content", "a.bin", "https://page/x/", "https://page/content/a.bin")]
    [InlineData(" ", "a.bin", "https://page/x/", "a.bin")]
    [InlineData("https://cdn/v1", " ", null, " ")]
    public void A_location_resolves_against_its_root_and_page(string root, string location, string? page, string expected) =>
        Assert.Equal(expected, RuntimeUrlUtility.ResolveUrl(root, location, page));

    /// <summary>
    /// Location is the first non-blank of url, logicalPath and path. A bundle uses the resource
    /// root only through its url and otherwise falls back to cdnBaseUrl, while a catalog_hash keeps
    /// the resource root for its logicalPath too. A blank resource root also falls back.
    /// </summary>
    [Theory]
    [InlineData("Bundle", "u", "l", "p", "https://res", "https://res/u")]
    [InlineData("catalog_hash", " ", "l", null, "https://res", "https://res/l")]
    [InlineData("bundle", null, "l", "p", "https://res", "https://cdn/l")]
    [InlineData("bundle", null, "", "p", "https://res", "https://cdn/p")]
    [InlineData("bundle", "u", null, null, " ", "https://cdn/u")]
    [InlineData("assembly", "u", null, null, "https://res", "https://cdn/u")]
    public void A_file_takes_its_location_and_root_from_the_manifest(
        string type, string? url, string? logicalPath, string? path, string resourceRoot, string expected)
    {
        var manifest = new HotUpdateManifest { cdnBaseUrl = "https://cdn", remoteResourceRoot = resourceRoot };
        var file = new HotUpdateManifestFile { type = type, url = url, logicalPath = logicalPath, path = path };

        Assert.Equal(expected, RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file));
    }
}
