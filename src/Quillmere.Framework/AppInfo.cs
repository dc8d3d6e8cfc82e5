namespace Quillmere.Framework;

/// <summary>What the installed application and its device are.</summary>
public sealed record AppInfo
{
    /// <summary>Where data is kept between launches.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Where files go that may be lost between launches.</summary>
    public required string TemporaryFolder { get; init; }

    /// <summary>The application package, a zip.</summary>
    public required string PackageFile { get; init; }

    public required string Version { get; init; }

    /// <summary>The system's language as a tag, such as "zh-TW".</summary>
    public string Language { get; init; } = "en-US";

    public string PlatformName { get; init; } = "Desktop";

    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The location of the package's "assets" folder; <see cref="PackageLocation"/> reads such locations.</summary>
    public string PackedAssetsRoot => PackageLocation.Format(PackageFile, "assets");
}
