namespace Quillmere.Framework.Assets;

/// <summary>Counts the handles that hold each bundle, opening it for the first and closing it after the last.</summary>
internal sealed class OpenBundles(BundleSupply supply, LocalFiles files) : IDisposable
{
    private readonly Dictionary<AssetLocation, Bundle> held = [];

    public int Count => held.Count;

    /// <summary>Makes <paramref name="handle"/> a holder of every bundle that <paramref name="asset"/> needs.</summary>
    public async Task AcquireAsync(AssetLocation asset, AssetHandle handle)
    {
        var closed = AssetLocation.BundlesOf([asset]).ConvertAll(location => Hold(location, handle)).FindAll(bundle => !bundle.IsOpen);
        if (closed.Count == 0)
            return;

        var places = await supply.ProvideAsync(closed.ConvertAll(bundle => bundle.Location), handle);
        await Task.Run(() =>
        {
            foreach (var (bundle, place) in closed.Zip(places))
                bundle.Open(() => files.Open(place));
        });
    }

    /// <summary>The bundle that has <paramref name="path"/>, among those acquired for <paramref name="origin"/>, nearest first.</summary>
    public Bundle Find(string path, AssetLocation origin) =>
        AssetLocation.BundlesOf([origin]).Select(location => held[location]).FirstOrDefault(bundle => bundle.Contains(path))
        ?? throw new InvalidDataException($"'{path}' is in none of the bundles of '{origin}'.");

    public void Dispose()
    {
        foreach (var bundle in held.Values)
            bundle.Dispose();
        held.Clear();
    }

    private Bundle Hold(AssetLocation location, AssetHandle handle)
    {
        if (!held.TryGetValue(location, out var bundle))
            held[location] = bundle = new Bundle(location);

        bundle.Holders++;
        handle.Hold(() =>
        {
            if (--bundle.Holders == 0 && held.Remove(location))
                bundle.Dispose();
        });
        return bundle;
    }
}
