using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>The line of the download summary that a file counts towards.</summary>
internal enum PreparedFileKind
{
    Code,
    Config,
    Resource,
}

/// <summary>A file that the coming boot needs, and where to load it from.</summary>
internal sealed record PreparedFile(string Url, HotUpdateManifestFile Descriptor)
{
    public long SizeBytes => Descriptor.sizeBytes;

    /// <summary>Goes into the plan identity with the digest as written, unlike the byte loader's own key.</summary>
    public string ContentKey => FormattableString.Invariant($"{Descriptor.sha256}:{SizeBytes}");

    public PreparedFileKind Kind => Descriptor switch
    {
        _ when Descriptor.IsCode() => PreparedFileKind.Code,
        _ when Descriptor.IsConfiguration() => PreparedFileKind.Config,
        _ => PreparedFileKind.Resource,
    };

    /// <summary>The manifest's required files, apart from the bundles: those come with the required resource set.</summary>
    public static List<PreparedFile> RequiredBy(HotUpdateManifest manifest, string? manifestPath) =>
    [
        .. manifest.RequiredFiles()
            .Where(file => !file.IsOfType(ManifestFileTypes.Bundle))
            .Select(file => new PreparedFile(RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file, manifestPath) ?? "", file)),
    ];
}
