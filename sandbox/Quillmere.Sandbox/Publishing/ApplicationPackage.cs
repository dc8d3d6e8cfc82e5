using System.IO.Compression;
using System.Text.Json.Nodes;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Sandbox.Publishing;

/// <summary>The zip that stands in for the installed application: its identity, its bootstrap configuration and packed content.</summary>
internal static class ApplicationPackage
{
    private const string IdentityEntry = "identity.json";
    private const string BootstrapEntry = "assets/Resources/Quillmere/runtime-hotupdate-manifest-config.json";
    private const string ContentFolder = "assets/QuillmereContent/";

    // One date for every entry, so that the same content gives the same package.
    private static readonly DateTimeOffset EntryDate = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static void Write(Site site, string accessProfile, IReadOnlyList<PublishedFile> packed)
    {
        using var draft = new DraftFile(site.Folder);
        using (var zip = new ZipArchive(draft.Stream, ZipArchiveMode.Create))
        {
            AddDocument(zip, IdentityEntry, Identity(AppBuild.First));
            AddDocument(zip, BootstrapEntry, BootstrapConfiguration(site.Origin, accessProfile));
            AddDocument(zip, ContentFolder + "content-index.json", ContentIndex(packed));
            foreach (var file in packed.DistinctBy(PackedPath)) AddFile(zip, ContentFolder + PackedPath(file), site.FileOf(file.Path));
        }

        draft.MoveTo(site.PackagePath);
    }

    /// <summary>A copy of a package that is another build of the application.</summary>
    public static byte[] Rebuild(string packagePath, AppBuild build)
    {
        using var package = new MemoryStream();
        package.Write(File.ReadAllBytes(packagePath));
        using (var zip = new ZipArchive(package, ZipArchiveMode.Update, leaveOpen: true))
        {
            TakeDocument(zip, IdentityEntry);
            var configuration = TakeDocument(zip, BootstrapEntry);
            configuration["clientVersion"] = build.Version;
            AddDocument(zip, IdentityEntry, Identity(build));
            AddDocument(zip, BootstrapEntry, configuration);
        }

        return package.ToArray();
    }

    private static object Identity(AppBuild build) =>
        new { AppBuild.PackageName, VersionName = build.Version, build.VersionCode, AppBuild.CertificateSha256 };

    private static object BootstrapConfiguration(string origin, string accessProfile) => new
    {
        SchemaVersion = "1",
        AppBuild.Platform,
        AppBuild.Host,
        AppBuild.Channel,
        ClientVersion = AppBuild.First.Version,
        AppBuild.AotVersion,
        AppBuild.ProtocolVersion,
        AppBuild.ConfigSchemaVersion,
        BuildEnv = AppBuild.Channel,
        DirectoryBaseUrl = origin,
        AccessProfile = accessProfile,
    };

    private static object ContentIndex(IReadOnlyList<PublishedFile> packed)
    {
        var files = packed.Select(file => new { file.Id, file.Type, file.Sha256, RelativePath = PackedPath(file), file.SizeBytes });
        return new
        {
            FormatVersion = "quillmere-embedded-content/v1",
            AppBuild.Platform,
            Mode = packed.Count == 0 ? "remote" : "selective",
            PackageContentId = HashUtility.ComputeSha256(Json.ToBytes(files)),
            Files = files,
        };
    }

    private static string PackedPath(PublishedFile file) => $"files/{file.Sha256}" + file.Type switch
    {
        ManifestFileTypes.Bundle => ".bundle",
        ManifestFileTypes.Catalog or PublishedFile.RuntimeManifestType or PublishedFile.ConfigManifestType => ".json",
        _ => ".bytes",
    };

    private static JsonNode TakeDocument(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new InvalidDataException($"The package has no {name}.");
        JsonNode document;
        using (var stream = entry.Open()) document = JsonNode.Parse(stream)!;
        entry.Delete();
        return document;
    }

    private static void AddDocument(ZipArchive zip, string name, object document)
    {
        using var entry = CreateEntry(zip, name);
        entry.Write(Json.ToBytes(document));
    }

    private static void AddFile(ZipArchive zip, string name, string path)
    {
        using var source = File.OpenRead(path);
        using var entry = CreateEntry(zip, name);
        source.CopyTo(entry);
    }

    // Stored without compression, so that a bundle can be read where it lies.
    private static Stream CreateEntry(ZipArchive zip, string name)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
        entry.LastWriteTime = EntryDate;
        return entry.Open();
    }
}
