/*
 * Publishes a sandbox release and swaps one document in it for a mutant, again and again. The
 * constructor takes a snapshot of the files, finds where the document lies and sets Original;
 * Replace then writes new content and seals the documents above it. Each replacement starts from
 * the snapshot, not from the last mutant, so changes do not pile up. Documents inside an archive
 * are unpacked for Original and packed again on the way back.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Mutation.Tests;

/// <summary>
/// The position goes into a mutant's seed and the name travels to the child process, so inserting
/// or reordering members gives existing mutant numbers other mutants.
/// </summary>
public enum Document
{
    BootstrapConfiguration,
    ContentIndex,
    Directory,
    Preflight,
    ReinstallDemand,
    RuntimeManifest,
    RootedManifest,
    ConfigManifest,
    Catalog,
    Scene,
    SdkMessage,
}

/// <summary>
/// A published release in which one document can be replaced. The documents above it are then sealed again with its new digest and
/// size, so that a mutant gets past the proof to the code behind it.
/// </summary>
internal sealed class ServedDocuments : IDisposable
{
    private readonly Dictionary<string, byte[]> published;
    private readonly string path;
    private readonly string? zipEntry;

    public ServedDocuments(Document document)
    {
        var files = Sandbox.Release.Files.Select(file => file.Path).Concat([ReleasePaths.Servers, ReleasePaths.Bootstrap]);
        published = files.Select(Sandbox.Server.FileOf).Append(Sandbox.PackagePath).ToDictionary(file => file, File.ReadAllBytes);
        (path, zipEntry) = PlaceOf(document);
        // Must come before the backend is replaced below: the reinstall demand is requested from
        // the server while the sandbox's own backend still answers.
        Original = document switch
        {
            Document.ReinstallDemand => AskForReinstallDemand(),
            Document.RootedManifest => WithDeclaredRoots(published[path]),
            _ => zipEntry is null ? published[path] : Unzip(published[path], zipEntry),
        };

        // The answers are then served from their files, as a plain web server would.
        Sandbox.Server.Backend = (context, serve) => serve(context);
    }

    // With the catalog packed too, the launcher writes a copy of it under a name from the manifest.
    public TestSandbox Sandbox { get; } = new(new ReleaseOptions
    {
        Pack = file => file.IsPacked || file.Type is ManifestFileTypes.Catalog or ManifestFileTypes.CatalogHash,
    });

    public byte[] Original { get; }

    public void Replace(byte[] content)
    {
        Sandbox.Server.ClearRequests();
        Replace(path, zipEntry is null ? content : Rezip(published[path], zipEntry, content));
    }

    public void Dispose() => Sandbox.Dispose();

    private (string Path, string? ZipEntry) PlaceOf(Document document) => document switch
    {
        Document.BootstrapConfiguration => (Sandbox.PackagePath, "assets/Resources/Quillmere/runtime-hotupdate-manifest-config.json"),
        Document.ContentIndex => (Sandbox.PackagePath, "assets/QuillmereContent/content-index.json"),
        Document.Directory => (Sandbox.Server.FileOf(ReleasePaths.Servers), null),
        Document.Preflight or Document.ReinstallDemand => (Sandbox.Server.FileOf(ReleasePaths.Bootstrap), null),
        Document.RuntimeManifest or Document.RootedManifest => (FileOf("manifest"), null),
        Document.ConfigManifest => (FileOf("config-manifest"), null),
        Document.Catalog => (FileOf("catalog"), null),
        Document.Scene => (FileOf("bundle.home-scene"), "Assets/Home/Home.scene"),
        _ => throw new ArgumentOutOfRangeException(nameof(document)),
    };

    private string FileOf(string id) => Sandbox.Server.FileOf(Sandbox.Release.Files.Single(file => file.Id == id).Path);

    private void Replace(string file, byte[] content)
    {
        File.WriteAllBytes(file, content);
        // The old digest comes from the snapshot, since that is what the snapshots of the
        // documents above still name.
        var (oldDigest, newDigest) = (HashUtility.ComputeSha256(published[file]), HashUtility.ComputeSha256(content));

        // The manifest's digest of a bundle overrules the catalog's, so the catalog need not follow.
        foreach (var above in (string[])[FileOf("manifest"), Sandbox.Server.FileOf(ReleasePaths.Bootstrap)])
        {
            if (Encoding.UTF8.GetString(published[above]) is var text && !text.Contains(oldDigest))
                continue;
            // The number right before the digest is the size. It must change while the old digest
            // is still there to find it by: for new content of 1187 bytes, a 1200 in that place
            // becomes 1187.
            text = Regex.Replace(text, $"""\d+(?=,\s*"sha256": "{oldDigest})""", $"{content.Length}");
            // New text gives this document a new digest as well, so the sealing goes on upward:
            // from a bundle to the manifest that names it, and from there to the bootstrap answer.
            Replace(above, Encoding.UTF8.GetBytes(text.Replace(oldDigest, newDigest)));
        }
    }

    private byte[] AskForReinstallDemand()
    {
        Sandbox.Play(Scenario.AppUpdate);
        // Goes straight to the local server, whatever proxy the machine has set.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        return client.GetByteArrayAsync(Sandbox.Server.Url(ReleasePaths.Bootstrap)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Writes the roots, domains and schemes into the manifest as members, so that the mutator has
    /// them to bend.
    /// </summary>
    private byte[] WithDeclaredRoots(byte[] domainFree)
    {
        var (manifest, bound) = (JsonNode.Parse(domainFree)!, Sandbox.Release.ReadManifest());
        (manifest["cdnBaseUrl"], manifest["remoteResourceRoot"]) = (bound.cdnBaseUrl, bound.remoteResourceRoot);
        (manifest["allowedDomains"], manifest["allowedSchemes"]) = (new JsonArray("127.0.0.1"), new JsonArray("http"));
        return Encoding.UTF8.GetBytes(manifest.ToJsonString());
    }

    private static byte[] Unzip(byte[] archive, string entry)
    {
        using var zip = new ZipArchive(new MemoryStream(archive));
        using var content = zip.GetEntry(entry)!.Open();
        var bytes = new MemoryStream();
        content.CopyTo(bytes);
        return bytes.ToArray();
    }

    private static byte[] Rezip(byte[] archive, string entry, byte[] content)
    {
        var bytes = new MemoryStream();
        // Written into an empty stream, because one built around the array could not grow with the
        // entry.
        bytes.Write(archive);
        // The archive is written back when it is disposed, so this block must end before ToArray
        // is called.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Update))
        using (var stream = zip.GetEntry(entry)!.Open())
        {
            // Without this, 900 bytes written over an entry of 1000 would leave the last 100 old
            // ones in place.
            stream.SetLength(0);
            stream.Write(content);
        }

        return bytes.ToArray();
    }
}
