using Quillmere.AOT.HotUpdate;

namespace Quillmere.Resource;

/// <summary>A catalog whose manifest entry and URL have passed the preflight. Its bytes are yet to be verified.</summary>
public sealed class CatalogPreflightEntry(string? entryId, HotUpdateManifestFile file, string url, string? host, string? resourceVersion)
{
    public string EntryId { get; } = string.IsNullOrWhiteSpace(entryId) ? "catalog" : entryId;

    public HotUpdateManifestFile File { get; } = file ?? throw new ArgumentNullException(nameof(file));

    /// <summary>Carries the catalog's digest as a query, unless it is a file URL.</summary>
    public string Url { get; } = url ?? throw new ArgumentNullException(nameof(url));

    public string Host { get; } = host ?? "";

    public string ResourceVersion { get; } = resourceVersion ?? "";
}
