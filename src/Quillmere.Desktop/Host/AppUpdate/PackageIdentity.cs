using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Desktop.Host;

/// <summary>What an application package records about itself. It is no signature: the package's announced digest vouches for it.</summary>
internal sealed record PackageIdentity(string? PackageName, string? VersionName, long VersionCode, string? CertificateSha256)
{
    private const string EntryName = "identity.json";

    /// <summary>Null for a file that is not a package.</summary>
    public static PackageIdentity? Read(string packageFile)
    {
        try
        {
            using var zip = ZipFile.OpenRead(packageFile);
            using var entry = zip.GetEntry(EntryName)?.Open();
            return entry is null ? null : JsonSerializer.Deserialize(entry, PackageIdentityJson.Default.PackageIdentity);
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>The reason code for the first difference, or null when there is none.</summary>
    public string? FindMismatch(PackageIdentity expected) =>
        PackageName != expected.PackageName ? "apk_package_name_mismatch"
        : VersionCode != expected.VersionCode ? "apk_version_code_mismatch"
        : VersionName != expected.VersionName ? "apk_version_name_mismatch"
        : !HashUtility.DigestsMatch(CertificateSha256, expected.CertificateSha256) ? "apk_signing_certificate_mismatch"
        : null;
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(PackageIdentity))]
internal sealed partial class PackageIdentityJson : JsonSerializerContext;
