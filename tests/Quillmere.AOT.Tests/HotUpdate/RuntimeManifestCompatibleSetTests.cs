/*
 * Pins ComputeFingerprint to literal SHA-256 digests for a crowded manifest, an empty one and a
 * long list of equal-sorting files. The manifests are read from JSON or built in place, and the
 * digest depends on both the chosen fields and the order in which files are fed to it. The last
 * test covers the shortcut by which a saved copy hands back a fingerprint it already carries.
 */
using Quillmere.AOT.HotUpdate;
using static Quillmere.AOT.HotUpdate.RuntimeManifestCompatibleSet;

namespace Quillmere.AOT.Tests.HotUpdate;

// The digests were computed with printf and sha256sum. Devices store them, so a change here strands every saved content set.
public class RuntimeManifestCompatibleSetTests
{
    /// <summary>
    /// Digest of a manifest with nothing set. The last test also expects it when a source
    /// fingerprint is present but not taken, so neither that field nor the copy flag may enter the
    /// digest.
    /// </summary>
    private const string DefaultFingerprint = "bf592153e9543b3e16e54efb06966007b1bd58a1e604d583835a4608708690ea";

    [Fact]
    public void The_fingerprint_of_a_full_manifest_is_pinned()
    {
        // Three files share the id "a" and differ in type or logicalPath, so sorting by id alone
        // would not settle their order. The size of 5000000000 does not fit in 32 bits, and the
        // non-ASCII manifestId makes the text encoding count.
        var manifest = HotUpdateManifestJson.Read("""
            {
              "schemaVersion": "1", "manifestId": "Set-雪", "platform": "Android", "host": "AndroidApp", "channel": "qa",
              "clientVersion": "2", "aotVersion": "3", "hotUpdateVersion": "4", "metadataVersion": "5", "resourceVersion": "6",
              "configVersion": "7", "configSchemaVersion": "8", "protocolVersion": "9", "catalogVersion": null, "dataMode": "cdn",
              "manifestVersion": "not counted", "cdnBaseUrl": "https://not.counted", "entryMethod": "NotCounted",
              "files": [
                { "id": "a", "type": "config", "logicalPath": "z", "required": true, "labels": null },
                { "id": "a", "type": "config", "logicalPath": "y", "required": true, "sizeBytes": -1 },
                null,
                { "id": "optional", "type": "config" },
                { "id": "a", "type": "assembly", "logicalPath": "z", "required": true },
                { "id": "B", "type": "bundle", "logicalPath": "b.bundle", "url": "not/counted", "required": true,
                  "sizeBytes": 5000000000, "sha256": "AbC", "hash": "h", "version": "v", "resourceVersion": "r",
                  "addressablesGroup": "g", "labels": ["b", "a", null, "B"], "requiredSetIds": ["y", "x"] }
              ]
            }
            """u8.ToArray())!;

        Assert.Equal("47590505acfed039075c1e510dc29644ff39337a845ae67db0163412c0b5e375", ComputeFingerprint(manifest));
        // The three files named "a" and the bundle "B" count; the null entry and the file without
        // a required flag do not.
        Assert.Equal(4, CountRequiredFiles(manifest));
        // Labels may be sorted for the digest only in a copy: the manifest's own array must still
        // begin with "b".
        Assert.Equal("b", manifest.files![^1]!.labels![0]);
    }

    [Fact]
    public void A_manifest_without_files_is_fingerprinted_by_its_versions()
    {
        Assert.Equal(DefaultFingerprint, ComputeFingerprint(new()));
        Assert.Equal(DefaultFingerprint, ComputeFingerprint(new() { files = null }));
    }

    [Fact]
    public void Files_that_sort_equal_keep_their_manifest_order()
    {
        // More files than an unstable sort handles by insertion. A null id and an empty one sort and print alike.
        var files = Enumerable.Range(0, 40).Select(size => new HotUpdateManifestFile { required = true, sizeBytes = size }).ToList();
        // Sizes 0, 3, 6 up to 39 get an empty id and the rest keep null. If the two sorted apart,
        // those 14 files would move together and the digest would change.
        files.Where(file => file.sizeBytes % 3 == 0).ToList().ForEach(file => file.id = "");

        Assert.Equal("be0351426addd0a10470476429763e8efbb50f3552df1efbb1544233d4189e02", ComputeFingerprint(new() { files = [.. files] }));
    }

    [Theory]
    [InlineData(true, 64, true)]
    [InlineData(true, 63, false)]
    [InlineData(false, 64, false)]
    public void Only_a_last_known_good_copy_keeps_its_source_fingerprint(bool isCopy, int digits, bool kept)
    {
        // The capital letters show that a kept fingerprint is returned as it stands, without
        // lowering its case. With 63 digits it is ignored and the manifest is hashed as usual.
        var source = new string('A', digits);
        var manifest = new HotUpdateManifest { isLastKnownGoodLocalCache = isCopy, sourceCompatibleSetFingerprint = source };

        Assert.Equal(kept ? source : DefaultFingerprint, ComputeFingerprint(manifest));
    }
}
