/*
 * Gives tests of the last known good cache and of set updates a small served content set. The
 * constructor builds a manifest of three required files, puts their bytes on the server and leaves
 * the manifest itself unpublished. A test may change Manifest or its entries first; Publish then
 * serialises whatever they hold, and Materialize publishes and copies the set into the cache.
 * Content changed through Serve keeps its size and digest in step with the entry.
 */
using System.Text;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Platform;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

/// <summary>An engine and a server with a tiny content set, whose manifest a test may bend before it is published or copied.</summary>
internal sealed class ServedSet : IDisposable
{
    public const string ManifestPath = "cdn/manifest.json";
    public const string LogicPath = "cdn/code/Game.Logic.dll";
    public const string CatalogPath = "res/catalog.json";

    /// <summary>
    /// With domainFree the manifest names neither a code nor a resource address, so locations must
    /// be found without them.
    /// </summary>
    public ServedSet(bool domainFree = false)
    {
        // A name that survives the trip through a file URI only if it is escaped properly.
        Slots = Engine.Folder["slots %41 #1 é"];
        Cache = new LastKnownGoodFileSetCache(Slots);
        // The list also has an entry that is not marked as required and a null, and nothing is
        // served for either. Code that reads the manifest has to cope with both.
        Manifest = new HotUpdateManifest
        {
            manifestId = "set-1",
            dataMode = "cdn",
            clientVersion = "1.0.0",
            aotVersion = "1.0.0",
            cdnBaseUrl = domainFree ? "" : Server.Url("cdn"),
            remoteResourceRoot = domainFree ? "" : Server.Url("res"),
            files = [Logic, Catalog, Bundle, new() { id = "extra", type = "config", url = "extra.json" }, null],
        };
        // The entries are already in the manifest's list, but they are the same objects, so
        // filling in size and digest here completes the manifest as well.
        Serve(Logic, LogicPath, "game logic");
        Serve(Catalog, CatalogPath, """{ "m_InternalIds": ["home.bundle"] }""");
        Serve(Bundle, "res/home.bundle", "scenery");
    }

    public TestEngine Engine { get; } = new();
    public TestServer Server { get; } = new();
    public string Slots { get; }
    public LastKnownGoodFileSetCache Cache { get; }
    public HotUpdateManifest Manifest { get; }
    public HotUpdateManifestFile Logic { get; } = new() { id = "Game.Logic.dll", type = "assembly", path = "code/Game.Logic.dll" };
    public HotUpdateManifestFile Catalog { get; } = new() { id = "catalog", type = "catalog", url = "catalog.json" };
    /// <summary>
    /// The capital letter in the type, unlike the other entries, requires a comparison that ignores
    /// case.
    /// </summary>
    public HotUpdateManifestFile Bundle { get; } = new() { id = "home", type = "Bundle", url = "home.bundle" };

    /// <summary>What the backend would answer to select this set as it was first made.</summary>
    public RuntimeCompatibilitySetUpdateRequest Selection => new(
        Server.Url(ManifestPath), Server.Url("res/"), "cdn", "1.0.0", "1.0.0", "Editor", "dev", "0.1.0", "0.1.0", "0.1.0", "0.1.0",
        "proto-0.1.0", RuntimeCompatibilitySetActivation.CurrentBoot, ExpectedManifestSha256: "");

    /// <summary>
    /// Marks the entry as required and overwrites its size and digest. To get a mismatch on
    /// purpose, change the entry or the served bytes afterwards.
    /// </summary>
    public void Serve(HotUpdateManifestFile file, string path, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Server.Put(path, bytes);
        (file.required, file.sizeBytes, file.sha256) = (true, bytes.Length, HashUtility.ComputeSha256(bytes));
    }

    /// <summary>
    /// Returns the exact bytes that were served, from which a caller can compute the manifest's
    /// digest.
    /// </summary>
    public byte[] Publish()
    {
        var bytes = HotUpdateManifestJson.Write(Manifest);
        Server.Put(ManifestPath, bytes);
        return bytes;
    }

    /// <summary>
    /// Publishes first, then hands the cache a manifest read back from those bytes, so later
    /// changes to Manifest do not reach it. The source argument changes only the address the
    /// manifest is said to come from: publishing still goes to ManifestPath.
    /// </summary>
    public LastKnownGoodFileSetMaterializationResult Materialize(string source = ManifestPath, IByteLoader? loader = null) =>
        Engine.Await(Cache.MaterializeAsync(
            HotUpdateManifestJson.Read(Publish())!, Server.Url(source), loader ?? new HttpClientByteLoader()));

    public void Dispose()
    {
        Engine.Dispose();
        Server.Dispose();
    }
}
