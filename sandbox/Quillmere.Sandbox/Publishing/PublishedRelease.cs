using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.Sandbox.Publishing;

/// <summary>Where the files of one content version lie in the web root.</summary>
public sealed record ReleasePaths(int Version)
{
    public const string Servers = "v1/servers";
    public const string Bootstrap = "v1/bootstrap";
    public const string Session = "v1/session";

    /// <summary>Shared by all versions, so that an unchanged bundle keeps its URL.</summary>
    public const string Resources = "resources";

    public string Runtime => $"releases/{Version}";

    public string Manifest => $"{Runtime}/manifest.json";

    public string Config => $"config/{Version}";

    public string ConfigManifest => $"{Config}/config-manifest.json";
}

/// <param name="Type">One of <see cref="ManifestFileTypes"/>, or one of the two manifest types here.</param>
/// <param name="Path">Relative to the web root.</param>
public sealed record PublishedFile(string Id, string Type, string Path, long SizeBytes, string Sha256)
{
    public const string RuntimeManifestType = "runtime_manifest";
    public const string ConfigManifestType = "config_manifest";

    /// <summary>The application package holds a copy.</summary>
    public bool IsPacked { get; init; }
}

/// <summary>A release as it was written, for those who want to know what a launcher should find.</summary>
public sealed class PublishedRelease(Site site, int version, IReadOnlyList<PublishedFile> files)
{
    private readonly ReleasePaths paths = new(version);

    public int Version => version;

    /// <summary>Every file of the release, its two manifests included.</summary>
    public IReadOnlyList<PublishedFile> Files => files;

    public PublishedFile ManifestFile => FileOfType(PublishedFile.RuntimeManifestType);

    public string ManifestUrl => site.UrlOf(paths.Manifest);

    public string ResourcesBase => site.UrlOf(ReleasePaths.Resources + "/");

    public StartupConfigContent ConfigContent => new(
        site.UrlOf(paths.ConfigManifest),
        site.UrlOf(paths.Config + "/"),
        FileOfType(PublishedFile.ConfigManifestType).Sha256,
        $"{version}",
        AppBuild.ConfigSchemaVersion);

    /// <summary>The first file of a type.</summary>
    public PublishedFile FileOfType(string type) => files.First(file => file.Type == type);

    /// <summary>A fresh copy of the runtime manifest as the launcher holds it: with its digest, and its roots bound.</summary>
    public HotUpdateManifest ReadManifest()
    {
        var manifest = HotUpdateManifestJson.Read(File.ReadAllBytes(site.FileOf(paths.Manifest)))!;
        return RuntimeContentUrlResolver.TryBindRuntimeRoots(manifest, ManifestUrl, ResourcesBase, out var error)
            ? manifest
            : throw new InvalidDataException(error);
    }
}
