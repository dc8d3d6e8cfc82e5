/*
 * Checks the rules a hot-update manifest must meet before its files are used, and the extra rules
 * for a last-known-good copy on disk. Each case starts from an acceptable JSON document, overlays
 * a few changed members with Merge and turns the result into a manifest with Read. The validator
 * then either returns, which means accepted, or throws. The first test compares the exact message,
 * the second only whether there was a failure.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

public class RuntimeManifestPreflightTests
{
    private const string Prefix = "HotUpdate manifest preflight failed: ";
    /// <summary>
    /// These are 64 hex digits in mixed case, so the accepted rows also show that letter case does
    /// not matter.
    /// </summary>
    private const string Digest = "ABCDEF0123456789abcdef0123456789abcdef0123456789abcdef0123456789";
    private const string LocalFile = "'url':'file:///a.bin'";
    private const string LocalFileRefused =
        "file URL is only allowed for local-dev dataMode or trusted local LKG cache: f url=file:///a.bin";

    [Theory]
    [InlineData("", "", null)]
    [InlineData("'dataMode':' '", "", "missing runtime manifest dataMode: manifest")]
    [InlineData("'entryAssembly':null", "", "missing runtime manifest entryAssembly: manifest")]
    [InlineData("'entryType':''", "", "missing runtime manifest entryType: manifest")]
    [InlineData("'allowedDomains':[null,'a:hostingserviceport']", "",
        "runtime manifest allowedDomains contains forbidden token 'HostingServicePort': manifest")]
    [InlineData("'remoteResourceRoot':'[Root'", "", "runtime manifest remoteResourceRoot contains unresolved profile variable: manifest")]
    [InlineData("", "'id':null", "missing file id: a.bin")]
    [InlineData("", "'url':' '", "missing file URL: f")]
    [InlineData("", "'type':'LOC','sha256':'abc'", "file sha256 must be a trusted sha256: f")]
    [InlineData("", "'sizeBytes':0", "file sizeBytes must be greater than zero: f")]
    [InlineData("", "'type':'bundle','sizeBytes':0", null)]
    [InlineData("", "'url':'a{b'", "file url contains unresolved profile variable: f")]
    [InlineData("", "'version':'PrivateIpAddress'", "file version contains forbidden token 'PrivateIpAddress': f")]
    [InlineData("'cdnBaseUrl':'ftp://cdn'", "",
        "file URL must resolve to absolute http/https or local-dev file URL: f url=ftp://cdn/a.bin")]
    [InlineData("'dataMode':'dev'", "'url':'/a.bin'", "file URL must resolve to absolute http/https or local-dev file URL: f url=/a.bin")]
    [InlineData("", LocalFile, LocalFileRefused)]
    [InlineData("'dataMode':'local-dev'", LocalFile, null)]
    [InlineData("'dataMode':'local-dev','channel':'production'", LocalFile, LocalFileRefused)]
    [InlineData("'isLastKnownGoodLocalCache':true,'channel':'production'", LocalFile, null)]
    [InlineData("'allowedSchemes':['https']", "'url':'http://cdn/a'", "file URL scheme is not allowed by host profile: f scheme=http")]
    [InlineData("", "'url':'http://10.0.0.1/a'", null)]
    [InlineData("'channel':'release'", "'url':'http://10.0.0.1/a'",
        "release/prod file URL must not use local or private host: f host=10.0.0.1")]
    [InlineData("", "'url':'https://cdn@other/a'", "file URL host is not declared in the host/domain allowlist: f host=other")]
    [InlineData("'allowedDomains':null", "", "file URL host is not declared in the host/domain allowlist: f host=cdn")]
    public void The_first_flaw_of_a_manifest_is_named(string manifestChanges, string fileChanges, string? flaw)
    {
        var document = Merge("'dataMode':'cdn','cdnBaseUrl':'https://cdn','allowedDomains':['cdn','10.0.0.1']", manifestChanges);
        var optionalFile = Merge($"'id':'f','type':'config','url':'a.bin','sizeBytes':1,'sha256':'{Digest}'", fileChanges);
        // The null entry comes first in every case, so the validator has to step over it to reach
        // the file under test.
        document["files"] = new JsonArray(null, optionalFile);

        // Record.Exception gives null when nothing is thrown, which lines up with a null flaw
        // below.
        var failure = Record.Exception(() => RuntimeManifestPreflight.PreflightManifestManagedRuntimeFiles(Read(document)));

        Assert.Equal(flaw is null ? null : Prefix + flaw, failure?.Message);
    }

    [Theory]
    [InlineData("path", "", true)]
    [InlineData("file URI", "'sourceRuntimeManifestUrl':'http://user@cdn/m.json#lenient'", true)]
    [InlineData("https://cdn/manifest.json", "", false)]
    [InlineData("/no/such/manifest.json", "", false)]
    [InlineData("path", "'sourceRuntimeManifestUrl':''", false)]
    [InlineData("path", "'sourceRuntimeManifestSha256':'abc'", false)]
    [InlineData("path", "'sourceCompatibleSetFingerprint':null", false)]
    public void A_last_known_good_copy_must_be_a_local_file_that_names_its_source(string location, string changes, bool accepted)
    {
        using var folder = new TemporaryFolder();
        // The name contains a blank and a literal %41. Unescaping it as a path, or twice as a URI,
        // would look for "manifest A.json", which does not exist.
        var path = folder["manifest %41.json"];
        File.WriteAllText(path, "");
        // The real path is known only at run time, so rows use a word for it. Any other location
        // is passed on unchanged.
        location = location switch { "path" => path, "file URI" => FileUri.FromPath(path), _ => location };
        var copy = Merge(
            "'isLastKnownGoodLocalCache':true,'sourceRuntimeManifestUrl':'https://cdn/m.json',"
            + $"'sourceRuntimeManifestSha256':'{Digest}','sourceCompatibleSetFingerprint':'{Digest}'",
            changes);

        var failure = Record.Exception(() => RuntimeManifestPreflight.ValidateLocalCacheManifestSource(Read(copy), location));

        Assert.Equal(accepted, failure is null);
    }

    /// <summary>Both are the members of a JSON object, written with single quotes.</summary>
    private static JsonObject Merge(string members, string changes)
    {
        // The braces are added here and each single quote becomes a double one, so a value cannot
        // contain an apostrophe.
        static JsonObject Parse(string text) => JsonNode.Parse($"{{{text.Replace('\'', '"')}}}")!.AsObject();

        var merged = Parse(members);
        // A JSON node can have only one parent, so it is cloned before it moves to the other
        // object. A null change stores a JSON null under the key and does not remove it.
        foreach (var (key, value) in Parse(changes)) merged[key] = value?.DeepClone();
        return merged;
    }

    /// <summary>
    /// Going through the real reader gives nulls and absent members the same meaning here as in a
    /// downloaded manifest.
    /// </summary>
    private static HotUpdateManifest Read(JsonObject document) => HotUpdateManifestJson.Read(Encoding.UTF8.GetBytes($"{document}"))!;
}
