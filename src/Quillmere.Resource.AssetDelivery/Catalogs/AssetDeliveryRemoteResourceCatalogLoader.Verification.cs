using System.Text;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;

namespace Quillmere.Resource;

public sealed partial class AssetDeliveryRemoteResourceCatalogLoader
{
    /// <summary>In the data folder. It holds one folder per catalog, named by its SHA-256.</summary>
    public const string VerifiedCatalogsFolderName = "QuillmereVerifiedCatalogs";

    private async Task<List<VerifiedCatalog>> VerifyNewCatalogsAsync(
        IEnumerable<CatalogPreflightEntry> catalogs, HotUpdateManifest manifest)
    {
        var verified = new List<VerifiedCatalog>();
        foreach (var catalog in catalogs.Where(catalog => !loadedCatalogUrls.Contains(catalog.Url)))
        {
            var bytes = await ReadPackagedAsync(catalog.File) ?? await LoadWithinSizeAsync(catalog);
            VerifyCatalogBytes(catalog, bytes);
            verified.Add(new(catalog.Url, await PrepareCatalogLoadPathAsync(catalog, manifest, bytes), bytes));
        }

        return verified;
    }

    private async Task<byte[]> LoadWithinSizeAsync(CatalogPreflightEntry catalog)
    {
        var (id, file) = (catalog.EntryId, catalog.File);
        try
        {
            return await byteLoader.LoadBytesAsync(catalog.Url, file.sizeBytes);
        }
        catch (Exception failure) when (ByteLimitExceededException.Behind(failure) is not null)
        {
            throw EntryChecks.Failure($"catalog size mismatch: {id} expected={file.sizeBytes} actual=more than {file.sizeBytes}");
        }
    }

    private static void VerifyCatalogBytes(CatalogPreflightEntry catalog, byte[]? bytes)
    {
        var (id, file) = (catalog.EntryId, catalog.File);
        if (bytes is null or []) throw EntryChecks.Failure($"catalog bytes are empty: {id}");
        if (bytes.Length != file.sizeBytes)
            throw EntryChecks.Failure($"catalog size mismatch: {id} expected={file.sizeBytes} actual={bytes.Length}");

        var sha256 = HashUtility.ComputeSha256(bytes);
        if (!HashUtility.DigestsMatch(sha256, file.sha256))
            throw EntryChecks.Failure($"catalog sha256 mismatch: {id} expected={file.sha256} actual={sha256}");

        EntryChecks.ForCatalog(id).RequireNoForbiddenRuntimeToken(Encoding.UTF8.GetString(bytes), "bytes");
    }

    /// <summary>The catalog's URL or, when the application package carries both it and its hash file, the path of a copy.</summary>
    private async Task<string> PrepareCatalogLoadPathAsync(CatalogPreflightEntry catalog, HotUpdateManifest manifest, byte[] bytes)
    {
        var file = catalog.File;
        if (packagedContent?.TryGetLocation(file.sha256, file.sizeBytes, file.type, out _) != true
            || FindHashFile(catalog, manifest) is not { } hashFile
            || await ReadPackagedAsync(hashFile) is not { } hash)
            return catalog.Url;

        var folder = Path.Combine(Engine.Current.App.DataFolder, VerifiedCatalogsFolderName, file.sha256!);
        var path = Path.Combine(folder, "catalog.json");
        await Task.Run(() =>
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, bytes);
            File.WriteAllBytes(Path.ChangeExtension(path, ".hash"), hash);
        });
        return path;
    }

    private static HotUpdateManifestFile? FindHashFile(CatalogPreflightEntry catalog, HotUpdateManifest manifest)
    {
        var name = Path.ChangeExtension(FileNameOf(catalog.Url), ".hash");
        return manifest.ListedFiles().FirstOrDefault(file =>
            file.IsOfType(ManifestFileTypes.CatalogHash) && FileNameOf(RequireAbsoluteHashUrl(manifest, file)) == name);
    }

    private static string RequireAbsoluteHashUrl(HotUpdateManifest manifest, HotUpdateManifestFile hashFile)
    {
        var url = RuntimeUrlUtility.ResolveManifestFileUrl(manifest, hashFile);
        return Uri.TryCreate(url, UriKind.Absolute, out _)
            ? url
            : throw EntryChecks.Failure($"catalog hash URL must resolve to an absolute URL: {hashFile.ResolveEntryId()} url={url}");
    }

    private static string FileNameOf(string url) => Path.GetFileName(new Uri(url).AbsolutePath);

    private Task<byte[]?> ReadPackagedAsync(HotUpdateManifestFile file) =>
        packagedContent?.ReadAsync(file.sha256, file.sizeBytes, file.type, CancellationToken.None) ?? Task.FromResult<byte[]?>(null);

    private sealed record VerifiedCatalog(string Url, string LocatorId, byte[] Bytes);
}
