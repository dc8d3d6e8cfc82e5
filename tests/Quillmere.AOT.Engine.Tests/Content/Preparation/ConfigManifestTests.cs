/*
 * Checks how startup preparation treats the config manifest: a JSON document with a schema version
 * and a list of files, each with path, size and digest. Each test publishes a document through
 * PreparationRig.SelectConfig, runs the preparation and compares the exact failure message, or the
 * cached result when it succeeds. Entry and Document build valid JSON by default, so a test
 * changes just the one property it is about.
 */
using System.Text.Json;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.Launcher.Tests.Content;

public class ConfigManifestTests
{
    /// <summary>
    /// Entry's default digest and its default size of 3 both describe the bytes "[1]", so an
    /// unchanged entry matches a file with that content.
    /// </summary>
    private static readonly string Digest = HashUtility.ComputeSha256("[1]"u8.ToArray());

    [Fact]
    public void Listed_files_are_downloaded_and_the_proven_document_is_kept()
    {
        using var rig = new PreparationRig();
        var url = rig.Server.Put("config/tables/items.json", "[1]");
        var content = rig.SelectConfig(Document(Entry("tables/items.json")));

        rig.Prepare();
        // With the server gone, the loads below can succeed only from what the preparation has
        // stored.
        rig.Server.Dispose();

        Assert.Equal("[1]"u8.ToArray(), rig.Engine.Await(rig.Loader.LoadBytesAsync(url)));
        Assert.NotEmpty(rig.Engine.Await(rig.Loader.LoadBytesAsync(content.ManifestUrl)));
        Assert.Same(content, rig.Services.Get<StartupPreparedContentSelection>().ConfigContent);
    }

    [Fact]
    public void Unsafe_repeated_or_incomplete_entries_are_refused()
    {
        using var rig = new PreparationRig();
        // The last path is valid by itself and fails because the document already lists "taken".
        string[] paths = ["", "../a", "a/./b", "a//b", "/a", "a/", "a/ /b", @"a\b", "c:a", "a?b", "a#b", "%2e%2e/a", "taken"];

        Assert.All([.. paths.Select(path => Entry(path)), Entry("a", size: 0), Entry("a", sha256: "abc"), null], entry =>
        {
            rig.SelectConfig(Document(Entry("taken"), entry));
            Assert.Equal("startup_config_file_invalid", rig.FailureMessage());
        });
        // The valid first entry was not requested in any round, so the whole list is checked
        // before a download starts.
        Assert.Equal(0, rig.Server.Count("config/taken"));
    }

    [Fact]
    public void A_path_that_the_url_parser_would_lead_out_of_the_root_is_refused()
    {
        using var rig = new PreparationRig();
        // The segment is not exactly "..", so it passes the path check, which has its own message.
        // A URL parser drops the trailing space, and the result would then climb out of config/.
        rig.SelectConfig(Document(Entry(".. ")));

        Assert.Equal("startup_config_file_url_invalid", rig.FailureMessage());
    }

    [Theory]
    [InlineData("null")]
    [InlineData("""{"configSchemaVersion":"1","files":[]}""")]
    [InlineData("""{"configSchemaVersion":"2","files":[{}]}""")]
    public void An_empty_document_or_another_schema_is_refused(string document)
    {
        using var rig = new PreparationRig();
        rig.SelectConfig(document);

        Assert.Equal("startup_config_manifest_invalid", rig.FailureMessage());
    }

    [Fact]
    public void A_document_with_another_digest_is_refused()
    {
        using var rig = new PreparationRig();
        // A well-formed digest, but that of "[1]", so the comparison fails and not the format
        // check.
        rig.SelectConfig(Document(Entry("a")), sha256: Digest);

        Assert.Equal("startup_config_manifest_integrity_mismatch", rig.FailureMessage());
    }

    [Fact]
    public void A_misplaced_document_is_not_fetched_and_fails_only_when_the_catalogs_have_ended()
    {
        using var rig = new PreparationRig();
        var catalogs = new TaskCompletionSource();
        rig.LoadCatalogs = () => catalogs.Task;
        // Differs from the config/ root in case alone, which is enough to be refused.
        rig.SelectConfig(Document(Entry("a")), url: rig.Server.Url("CONFIG/config-manifest.json"));

        var preparing = rig.Start();
        rig.Engine.Step(3);
        // Three steps on, the refusal is still held back, because the catalog task is open. Its
        // IOException then gives way to the config error.
        Assert.False(preparing.IsCompleted);
        catalogs.SetException(new IOException());

        Assert.Equal("startup_config_content_invalid", Assert.Throws<InvalidOperationException>(() => rig.Engine.Await(preparing)).Message);
        Assert.Empty(rig.Server.Requests);
    }

    private static object Entry(string path, int size = 3, string? sha256 = null) =>
        new { path, sizeBytes = size, sha256 = sha256 ?? Digest };

    /// <summary>
    /// The extra property "other" is in each generated document, so unknown properties have to be
    /// tolerated.
    /// </summary>
    private static string Document(params object?[] files) => JsonSerializer.Serialize(new { configSchemaVersion = "1", files, other = 1 });
}
