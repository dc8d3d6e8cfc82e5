/*
 * Checks how the catalog loader turns one internal id into an address, given a content root and a
 * list of local roots. Both theories of refusal and the theory of accepted ids go through Resolve,
 * which passes the same fixed roots each time, so the cases share no changing state. An id comes
 * back as it was, comes back as an absolute URL under the root, or raises an
 * InvalidOperationException whose message ends with the id as given.
 */
namespace Quillmere.Resource.Tests.Catalogs;

public class InternalIdTests
{
    private const string Root = "https://cdn.example/res";
    private const string Outside = "Addressables internal id is outside the exact runtime content root: ";
    private const string Escapes = "Addressables relative internal id escapes the exact runtime content root: ";
    private const string NotAbsolute = "Addressables internal id is not an absolute exact-content URL: ";

    /// <summary>
    /// The blank entry must not admit ids by matching as an empty prefix. A match must also end at
    /// a folder boundary: /data/game/ does not admit /data/game-other/a.bundle.
    /// </summary>
    private static readonly string[] LocalRoots =
        [" ", "/data/game/", "file:///data/game", "jar:file:///app.zip!/assets", "https://page.example/streaming"];

    /// <summary>
    /// A relative id is trimmed, its backslash turned and its space escaped before it is joined to
    /// the root. Local ids keep their spelling, even the space in "a b" and dot segments that stay
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(" ", " ")]
    [InlineData(" bundles\\a b.bundle ", Root + "/bundles/a%20b.bundle")]
    [InlineData("x/../Assets/a.bundle", Root + "/Assets/a.bundle")]
    [InlineData("HTTPS://CDN.example:443/res/a.bundle", Root + "/a.bundle")]
    [InlineData("Assets\\Home\\Card.template", "Assets/Home/Card.template")]
    [InlineData("Packages/a/../b..png", "Packages/a/../b..png")]
    [InlineData("$(streaming)/a.bundle", "$(streaming)/a.bundle")]
    [InlineData("/DATA/game/a/../b.bundle", "/DATA/game/a/../b.bundle")]
    [InlineData("file:///data/game/a%20b.bundle", "file:///data/game/a%20b.bundle")]
    [InlineData("jar:file:///app.zip!/assets/a.bundle", "jar:file:///app.zip!/assets/a.bundle")]
    [InlineData("https://page.example/streaming/a b", "https://page.example/streaming/a b")]
    public void Local_ids_are_kept_and_remote_ones_made_absolute(string id, string resolved) => Assert.Equal(resolved, Resolve(id));

    /// <summary>
    /// Encoded dots count as dots: a/%2e%2e/%2E%2E/b.bundle goes down one level and up two.
    /// </summary>
    [Theory]
    [InlineData("../a.bundle", Escapes)]
    [InlineData("a/%2e%2e/%2E%2E/b.bundle", Escapes)]
    [InlineData("https://other.example/res/a.bundle", Outside)]
    [InlineData("https://cdn.example:8443/res/a.bundle", Outside)]
    [InlineData("http://cdn.example/res/a.bundle", Outside)]
    [InlineData("https://cdn.example/res-old/a.bundle", Outside)]
    [InlineData("https://cdn.example/RES/a.bundle", Outside)]
    [InlineData("https://page.example/streaming/%2e%2e/a.bundle", Outside)]
    [InlineData("file:///etc/passwd", Outside)]
    [InlineData("/data/game-other/a.bundle", NotAbsolute)]
    [InlineData("//cdn.example/res/a.bundle", NotAbsolute)]
    [InlineData("C:/a.bundle", NotAbsolute)]
    public void Ids_elsewhere_are_refused(string id, string message) =>
        Assert.Equal(message + id, Assert.Throws<InvalidOperationException>(() => Resolve(id)).Message);

    /// <summary>
    /// Empty segments, "." and a%2fb must not earn extra depth. If a%2fb counted as two levels, the
    /// two ".." after it would seem to stay inside the root.
    /// </summary>
    [Theory]
    [InlineData("Assets/../secret")]
    [InlineData("$(data)/a/../../secret")]
    [InlineData("/data/game/./../secret")]
    [InlineData("/data/game/a//../../secret")]
    [InlineData("/data/game/a%2fb/../../secret")]
    [InlineData("file:///data/game/%2e%2E/secret")]
    [InlineData("file:///data/game/..%2fsecret")]
    [InlineData("file:///data/game/..%5csecret")]
    [InlineData("file:///data/game/../secret?/../game/a")]
    [InlineData("jar:file:///app.zip!/assets/../identity.json")]
    public void Dot_segments_cannot_lead_out_of_a_local_root(string id) =>
        Assert.Equal(Outside + id, Assert.Throws<InvalidOperationException>(() => Resolve(id)).Message);

    private static string Resolve(string id) =>
        AssetDeliveryRemoteResourceCatalogLoader.ResolveInternalIdWithinExactContentRoot(id, Root, LocalRoots);
}
