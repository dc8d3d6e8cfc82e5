using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Content;

namespace Quillmere.Sandbox.Publishing;

/// <summary>Writes one release. The answer that announces it comes last, so a launcher never hears of files that are not there.</summary>
internal sealed class ReleasePublisher(Site site, ReleaseOptions options)
{
    private readonly ReleasePaths paths = new(options.Version);
    private readonly string version = $"{options.Version}";

    public PublishedRelease Publish()
    {
        var resources = new ResourcePublisher(site, options).Publish();
        List<ListedFile> listed = [WriteMetadata(), .. options.Module.Assemblies.Select(WriteAssembly), .. resources];
        List<PublishedFile> files = [WriteManifest(listed), .. listed.Select(entry => entry.File), .. WriteConfiguration()];
        if (options.Pack is { } pack) files = files.ConvertAll(file => file with { IsPacked = pack(file) });

        var release = new PublishedRelease(site, options.Version, files);
        ApplicationPackage.Write(site, options.AccessProfile, [.. files.Where(file => file.IsPacked)]);
        WriteAnswers(release);
        return release;
    }

    // Supplementary metadata is the image of an assembly that is compiled into the application.
    private ListedFile WriteMetadata()
    {
        var contracts = typeof(HotUpdateManifest).Assembly.Location;
        return WriteCode(ManifestFileTypes.Metadata, "metadata", Path.GetFileName(contracts), File.ReadAllBytes(contracts));
    }

    private ListedFile WriteAssembly(ModuleAssembly assembly) =>
        WriteCode(ManifestFileTypes.Assembly, "assemblies", assembly.FileName, assembly.Bytes);

    private ListedFile WriteCode(string type, string folder, string fileName, byte[] image)
    {
        var file = site.Put($"{type}.{fileName}", type, $"{paths.Runtime}/{folder}/{fileName}.bytes", image);
        return ListedFile.Under(paths.Runtime, file, group: "hotupdate_code");
    }

    private IReadOnlyList<PublishedFile> WriteConfiguration()
    {
        var files = SampleContent.Configuration(options.Version).ToDictionary(
            pair => pair.Key,
            pair => site.Put($"config.{pair.Key}", ManifestFileTypes.Config, $"{paths.Config}/{pair.Key}", Json.ToBytes(pair.Value)));
        var manifest = Json.ToBytes(new
        {
            AppBuild.ConfigSchemaVersion,
            Files = files.Select(pair => new { Path = pair.Key, pair.Value.SizeBytes, pair.Value.Sha256 }),
        });
        return [site.Put("config-manifest", PublishedFile.ConfigManifestType, paths.ConfigManifest, manifest), .. files.Values];
    }

    // The manifest names no host: the launcher binds its roots to the places that the backend announces.
    private PublishedFile WriteManifest(IEnumerable<ListedFile> listed)
    {
        var manifest = new HotUpdateManifest
        {
            manifestId = $"sandbox-{version}",
            manifestVersion = version,
            platform = AppBuild.Platform,
            host = AppBuild.Host,
            dataMode = Answers.DataMode,
            channel = AppBuild.Channel,
            clientVersion = AppBuild.First.Version,
            aotVersion = AppBuild.AotVersion,
            hotUpdateVersion = version,
            metadataVersion = AppBuild.AotVersion,
            resourceVersion = version,
            configVersion = version,
            configSchemaVersion = AppBuild.ConfigSchemaVersion,
            protocolVersion = AppBuild.ProtocolVersion,
            catalogVersion = version,
            entryAssembly = options.Module.Assemblies[^1].FileName,
            entryType = options.Module.EntryType,
            files = [.. listed.Select(file => file.Entry)],
        };
        options.EditManifest?.Invoke(manifest);
        return site.Put("manifest", PublishedFile.RuntimeManifestType, paths.Manifest, HotUpdateManifestJson.Write(manifest));
    }

    private void WriteAnswers(PublishedRelease release)
    {
        site.Put(ReleasePaths.Servers, Json.ToBytes(Answers.Servers(site.Origin, AppBuild.First.Version, options.AccessProfile)));
        site.Put(ReleasePaths.Session, Json.ToBytes(Answers.Session("guest")));
        site.Put(ReleasePaths.Bootstrap, Json.ToBytes(Answers.RunRelease(site.Origin, release)));
    }
}
