/*
 * Feeds small hand-made catalogs to CatalogTrust.HasTrustedCatalogInternalIds and checks its yes
 * or no. A location passes when it still lies under Root or in the application's own folders once
 * prefixes, slashes, dot segments and percent escapes are resolved. Single locations go through
 * IsTrusted, which builds the catalog around them; the rows about the document's shape pass raw
 * JSON.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Quillmere.AOT.Content;

namespace Quillmere.Launcher.Tests.Content;

public class CatalogTrustTests
{
    private const string Root = "https://cdn.example/res";

    /// <summary>
    /// Climbing is judged by where it ends: "a/../home.bundle" stays under res, while
    /// "../home.bundle" lands beside it. "res2" begins like the root but is another folder.
    /// "0#home.bundle" fails here because no prefixes are given.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("bundles/home.bundle", true)]
    [InlineData("a/../home.bundle", true)]
    [InlineData("#home", true)]
    [InlineData("HTTPS://cdn.example/res/home.bundle", true)]
    [InlineData(" Assets\\Home..old.scene", true)]
    [InlineData("$(streaming)/home.bundle", true)]
    [InlineData("../home.bundle", false)]
    [InlineData("https://cdn.example/res2/home.bundle", false)]
    [InlineData("https://cdn.example/res/../home.bundle", false)]
    [InlineData("//cdn.example/res/home.bundle", false)]
    [InlineData("/res/home.bundle", false)]
    [InlineData("C:\\home.bundle", false)]
    [InlineData("file:///home.bundle", false)]
    [InlineData("Assets/[BuildTarget]/home.bundle", false)]
    [InlineData("0#home.bundle", false)]
    [InlineData("Assets/../../x", false)]
    [InlineData("Packages/%2e%2e/%2E%2E/x", false)]
    [InlineData("$(data)/a\\..\\..\\x", false)]
    [InlineData("$(data)../x", false)]
    public void A_location_must_stay_in_the_resources_root_or_the_application(string? id, bool trusted) =>
        Assert.Equal(trusted, IsTrusted(id));

    /// <summary>
    /// Prefix 0 is the root, so "0#home.bundle" expands to a file under it; 1 points to another
    /// host and 3 is past the end of the list.
    /// </summary>
    [Theory]
    [InlineData("0#home.bundle", true)]
    [InlineData("0#../home.bundle", false)]
    [InlineData("1#home.bundle", false)]
    [InlineData("2#home.bundle", false)]
    [InlineData("3#home.bundle", false)]
    [InlineData("+0#home.bundle", false)]
    public void A_prefixed_location_is_judged_once_expanded(string id, bool trusted) =>
        Assert.Equal(trusted, IsTrusted(id, Root + "/", "https://elsewhere.example/", ""));

    [Theory]
    [InlineData("""{ "m_InternalIds": [], "other": 1 }""", true)]
    [InlineData("{}", false)]
    [InlineData("null", false)]
    [InlineData("<html>", false)]
    public void A_catalog_must_list_its_locations(string json, bool trusted) =>
        Assert.Equal(trusted, CatalogTrust.HasTrustedCatalogInternalIds(Encoding.UTF8.GetBytes(json), Root));

    [Fact]
    public void Junk_gets_an_answer_and_never_an_exception()
    {
        string[] scraps = ["/", "\\", "..", ":", "#", "?", "%", "%2e", "@", "a", "0", " ", "\u200e", "\0", "http:", "file:", "Assets/"];
        var junk = Gen.Int[0, scraps.Length - 1].Array[0, 7].Select(picks => string.Concat(picks.Select(pick => scraps[pick])));

        // The answer is thrown away; only an exception fails the sample.
        junk.Sample(id => { IsTrusted(id); }, iter: 20_000);
    }

    /// <summary>
    /// The id comes second, after a location that passes, so a check that looked at the first entry
    /// alone would be caught.
    /// </summary>
    private static bool IsTrusted(string? id, params string[] prefixes) => CatalogTrust.HasTrustedCatalogInternalIds(
        JsonSerializer.SerializeToUtf8Bytes(new { m_InternalIdPrefixes = prefixes, m_InternalIds = new[] { "first.bundle", id } }), Root);
}
