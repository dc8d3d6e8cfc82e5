namespace Quillmere.Framework.Assets;

/// <summary>
/// Makes a bundle available on the device. Replace the one in <see cref="AssetSystem.Providers"/> with a subclass to act
/// before that happens.
/// </summary>
public class BundleProvider
{
    public static string DefaultId { get; } = typeof(BundleProvider).FullName!;

    /// <summary>Bundles are served by the first provider with the <see cref="DefaultId"/>.</summary>
    public virtual string Id => DefaultId;

    /// <summary>
    /// Transforms the location's id, downloads the bundle if it is remote and not cached, and gives the place of the proven bytes.
    /// Called on the main thread; an exception fails the operation that asked.
    /// </summary>
    public virtual Task<string> ProvideAsync(BundleRequest request) => request.Supply.FetchAsync(request);
}

public sealed class BundleRequest
{
    internal BundleRequest(BundleSupply supply, AssetLocation location, DownloadMeter meter, CancellationToken cancellation) =>
        (Supply, Location, Meter, Cancellation) = (supply, location, meter, cancellation);

    public AssetLocation Location { get; }

    /// <summary>Set when the operation is released, or has failed over another bundle.</summary>
    public CancellationToken Cancellation { get; }

    /// <summary>A local copy that the provider has itself just verified. If the id leads there, it is not hashed again.</summary>
    public string? ProvenPlace { get; set; }

    internal BundleSupply Supply { get; }

    internal DownloadMeter Meter { get; }
}
