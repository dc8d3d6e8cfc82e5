using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

public interface IRemoteResourceCatalogLoader
{
    /// <summary>Once true, this process can no longer fall back to a last-known-good content set.</summary>
    bool HasLoadedRemoteCatalogs { get; }

    /// <summary>Verifies and loads the manifest's content catalogs.</summary>
    Task LoadCatalogsAsync(HotUpdateManifest manifest);

    /// <summary>The ids of the manifest's catalogs that have updates.</summary>
    Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync(HotUpdateManifest manifest);

    /// <summary>Applies the updates and answers the ids of the updated catalogs.</summary>
    Task<IReadOnlyList<string>> UpdateCatalogsAsync(HotUpdateManifest manifest);
}
