using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

/// <summary>Stands in for the default bundle provider, under its id, and verifies a packed copy before it is used.</summary>
public sealed class PackagedAssetBundleProvider : BundleProvider
{
    public override Task<string> ProvideAsync(BundleRequest request) =>
        PackagedBundleRouting.TryGet(request.Location, out var bundle) ? ProvideVerifiedAsync(request, bundle) : base.ProvideAsync(request);

    internal static void ReplaceDefaultIn(IList<BundleProvider> providers)
    {
        foreach (var provider in providers.Where(provider => provider.Id == DefaultId).ToList())
        {
            if (provider.GetType() == typeof(BundleProvider)) providers.Remove(provider);
            else if (provider is not PackagedAssetBundleProvider) throw new InvalidOperationException("packaged_bundle_provider_conflict");
        }

        if (!providers.OfType<PackagedAssetBundleProvider>().Any()) providers.Add(new PackagedAssetBundleProvider());
    }

    // The default provision transforms the id again, and so gets the URL if the copy has just turned out to be broken.
    private async Task<string> ProvideVerifiedAsync(BundleRequest request, PackagedBundleRouting.Bundle bundle)
    {
        if (await bundle.VerifyAsync()) request.ProvenPlace = bundle.PackagedLocation;
        return await base.ProvideAsync(request);
    }
}
