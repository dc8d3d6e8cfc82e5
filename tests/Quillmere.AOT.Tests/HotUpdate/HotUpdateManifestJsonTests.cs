/*
 * Checks reading, writing and copying of the hot update manifest. Reading takes raw UTF-8 bytes,
 * fills in defaults and stamps the manifest with the digest of exactly those bytes. A well-formed
 * document without an object at its root gives null, while malformed JSON throws. Most tests go
 * through the Read helper at the end, which encodes a text first.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Tests.HotUpdate;

public class HotUpdateManifestJsonTests
{
    [Fact]
    public void A_missing_key_keeps_its_default_and_a_null_stays_null()
    {
        var manifest = Read("""{ "channel": null, "allowedDomains": null, "unknown": [1], "files": [{ "id": "a" }] }""")!;

        Assert.Equal(("Quillmere.HotUpdate.dll", "proto-0.1.0"), (manifest.entryAssembly, manifest.protocolVersion));
        Assert.Null(manifest.channel);
        Assert.Null(manifest.allowedDomains);
        Assert.Null(manifest.files![0]!.url);
        Assert.Empty(manifest.files[0]!.labels!);
    }

    /// <summary>
    /// A digest claimed inside the document is overridden, and byte order marks and white space
    /// count towards the hash.
    /// </summary>
    [Theory]
    [InlineData("""{"runtimeManifestSha256":"forged"}""")]
    [InlineData("\uFEFF { }\n")]
    public void The_digest_is_that_of_the_raw_bytes(string document) =>
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(document))), Read(document)!.runtimeManifestSha256);

    /// <summary>
    /// Blank covers more than JSON's own white space: a no-break space and a line separator also
    /// read as nothing.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData(" \n")]
    [InlineData("\uFEFF\uFEFF\t")]
    [InlineData("\u00A0\u2028")]
    [InlineData("[1, {}]")]
    [InlineData("\uFEFF \"text\" ")]
    [InlineData("42")]
    [InlineData("true")]
    public void A_document_without_an_object_yields_no_manifest(string document) => Assert.Null(Read(document));

    // Read in place as UTF-8, a document must still mean what it meant as text.
    [Fact]
    public void Byte_order_marks_are_skipped_and_a_broken_sequence_reads_as_a_replacement_character()
    {
        // The byte 0xFF never occurs in valid UTF-8, so this document has to be built from bytes
        // instead of text.
        byte[] broken = [.. "\uFEFF\uFEFF{ \"manifestId\": \"a"u8, 0xFF, .. "\" }"u8];

        Assert.Equal("a\uFFFD", HotUpdateManifestJson.Read(broken)!.manifestId);
        Assert.Equal("b", Read("\uFEFF{ \"manifestId\": \"b\" }")!.manifestId);
    }

    /// <summary>
    /// A root that is no object does not excuse the rest: 42 alone gives null, but 42 followed by
    /// an object fails.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1,")]
    [InlineData("[1] [2]")]
    [InlineData("42 {}")]
    [InlineData("""{ "files": [{ "sizeBytes": "big" }] }""")]
    public void A_malformed_document_fails(string document) => Assert.Throws<JsonException>(() => Read(document));

    [Fact]
    public void A_written_manifest_reads_back_and_never_carries_a_digest()
    {
        var written = HotUpdateManifestJson.Write(Read("""{ "manifestId": "雪", "host": null, "files": [{ "labels": ["a"] }] }""")!);

        var text = Encoding.UTF8.GetString(written);
        Assert.StartsWith("{\n  \"schemaVersion\"", text, StringComparison.Ordinal);
        // The manifest being written did carry a digest, set when it was read, so the writer has
        // to leave it out.
        Assert.DoesNotContain("\"runtimeManifestSha256\"", text);
        var manifest = HotUpdateManifestJson.Read(written)!;
        // The null host is written out as null; were it omitted, reading would put any default
        // back.
        Assert.Equal(("雪", null, "a"), (manifest.manifestId, manifest.host, manifest.files![0]!.labels![0]));
    }

    [Fact]
    public void A_copy_shares_nothing_with_its_source()
    {
        var source = Read("""{ "files": [{ "url": "remote" }] }""")!;

        // The change is made in a nested entry because a shallow copy would share it with the
        // source.
        HotUpdateManifestJson.Copy(source).files![0]!.url = "local";

        Assert.Equal("remote", source.files![0]!.url);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the only marks are those written in the text.
    /// </summary>
    private static HotUpdateManifest? Read(string document) => HotUpdateManifestJson.Read(Encoding.UTF8.GetBytes(document));
}
