using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

public interface IRemoteResourceCatalogLoader
{
    /// <summary>Once true, this process can no longer fall back to a last-known-good content set.</summary>
    bool HasLoadedRemoteCatalogs { get; }

    /// <summary>Verifies and loads the manifest's content catalogs.</summary>
    Task LoadCatalogsAsync(HotUpdateManifest manifest);

    /// <summary>The ids of the manifest's catalogs whose published copy differs from the loaded one.</summary>
    Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync(HotUpdateManifest manifest);

    /// <summary>
    /// Reloads the outdated catalogs and answers their ids. A replacement must have the size and digest that the manifest names, so a
    /// catalog that has really changed fails here and replaces nothing: catalog updates arrive with a new runtime manifest, which the
    /// next start loads.
    /// </summary>
    Task<IReadOnlyList<string>> UpdateCatalogsAsync(HotUpdateManifest manifest);
}
