namespace Quillmere.Resource;

/// <summary>What the catalogs have under a key. A key that none of them has is a success without locations.</summary>
public sealed class AssetLocationProbeResult(bool succeeded, int locationCount, string? errorMessage)
{
    public static AssetLocationProbeResult Empty { get; } = new(false, 0, "");

    public bool Succeeded { get; } = succeeded;

    public int LocationCount { get; } = locationCount;

    public string ErrorMessage { get; } = errorMessage ?? "";

    public bool HasLocations => Succeeded && LocationCount > 0;
}
