using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>Which files of a manifest enter the runtime, and in what order.</summary>
internal static class RuntimeLoadOrder
{
    public static IReadOnlyList<HotUpdateManifestFile> MetadataFiles(HotUpdateManifest manifest) =>
        [.. RequiredOfType(manifest, ManifestFileTypes.Metadata)];

    /// <summary>The two animation assemblies first, the entry assembly last, and the others in manifest order between.</summary>
    public static IReadOnlyList<HotUpdateManifestFile> AssemblyFiles(HotUpdateManifest manifest)
    {
        var files = RequiredOfType(manifest, ManifestFileTypes.Assembly)
            .OrderBy(file => ResolveAssemblyLoadOrder(file, manifest.entryAssembly))
            .ToList();
        return files.Count > 0 ? files : throw new InvalidOperationException("HotUpdate manifest has no required assembly file.");
    }

    private static IEnumerable<HotUpdateManifestFile> RequiredOfType(HotUpdateManifest manifest, string type) =>
        manifest.RequiredFiles().Where(file => file.IsOfType(type));

    private static int ResolveAssemblyLoadOrder(HotUpdateManifestFile file, string? entryAssembly)
    {
        // Not the location the file is fetched from: here the logical path comes first, even when blank.
        var location = (file.logicalPath ?? file.path ?? file.url ?? "").Replace('\\', '/');
        bool Is(string assembly) => location.EndsWith($"/{assembly}.bytes", StringComparison.OrdinalIgnoreCase);

        if (Is("Quillmere.Animation.dll")) return 0;
        if (Is("Quillmere.Animation.Dotween.dll")) return 1;
        return !string.IsNullOrWhiteSpace(entryAssembly) && Is(entryAssembly) ? int.MaxValue : 100;
    }
}
