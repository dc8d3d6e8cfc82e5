using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.Platform;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    /// <summary>The next-boot pointer, else the store's active slot, else the legacy pointer, else "". Nothing is proven yet.</summary>
    internal static string GetLocalInstalledPackageManifestPath()
    {
        ResetSelectedLocalInstalledManifestDescriptor();
        if (PeekNextBootPackageManifestPath() is var nextBoot && !string.IsNullOrWhiteSpace(nextBoot))
        {
            selectedNextBootPackageManifestPath = nextBoot;
            return Select(new StoredDescriptor(
                nextBoot,
                Preferences.GetString(NextBootManifestHashPreferencesKey),
                Preferences.GetString(NextBootCompatibleSetFingerprintPreferencesKey),
                Preferences.GetInt(NextBootCompatibleSetRequiredFileCountPreferencesKey)));
        }

        if (ReadActiveDescriptor() is { } active)
            return Select(active);

        var legacy = Preferences.GetString(LastKnownGoodManifestPreferencesKey);
        return string.IsNullOrWhiteSpace(legacy) ? "" : legacy;
    }

    internal static bool ShouldLoadPackageManifest(string? manifestPath) =>
        !string.IsNullOrWhiteSpace(manifestPath) && (IsUri(manifestPath) || File.Exists(manifestPath));

    internal static RuntimeManifestTrust ResolveRuntimeManifestTrust(string? packageManifestPath) =>
        IsSamePath(packageManifestPath, selectedCurrentBootPackageManifestPath)
        && HashUtility.IsSha256(selectedCurrentBootTrust.ExpectedSha256)
            ? selectedCurrentBootTrust
            : RuntimeManifestTrust.Empty;

    /// <summary>Whether the request names one content set precisely enough to recognise a stored copy of it.</summary>
    internal static bool IsExactRuntimeContentRequest(RuntimeCompatibilitySetUpdateRequest request) =>
        request.Activation == RuntimeCompatibilitySetActivation.CurrentBoot
        && Texts.NoneBlank(
            request.ManifestUrl, request.ResourcesBase, request.DataMode, request.AppVersion, request.AotVersion, request.Platform,
            request.Channel, request.HotUpdateVersion, request.ResourceVersion, request.ConfigSchemaVersion, request.ProtocolVersion);

    private static bool IsUri(string path) =>
        Array.Exists(["http://", "https://", "file://"], scheme => path.StartsWith(scheme, StringComparison.OrdinalIgnoreCase));

    private static StoredDescriptor? ReadActiveDescriptor() =>
        PreferencesLastKnownGoodStore.TryGetActiveLocalManifestDescriptor(out var path, out var hash, out var fingerprint, out var count)
            ? new StoredDescriptor(path, hash, fingerprint, count)
            : null;

    private static string Select(StoredDescriptor descriptor)
    {
        selectedLocalInstalledManifestHash = descriptor.Hash;
        selectedLocalInstalledCompatibleSetFingerprint = descriptor.Fingerprint;
        selectedLocalInstalledCompatibleSetRequiredFileCount = descriptor.RequiredFileCount;
        return descriptor.Path;
    }

    private static void ResetSelectedLocalInstalledManifestDescriptor() =>
        selectedNextBootPackageManifestPath = Select(new StoredDescriptor("", "", "", 0));

    private static string SelectForCurrentBoot(AotReleaseBootstrapPreflightResult preflight)
    {
        selectedCurrentBootTrust = new RuntimeManifestTrust(
            preflight.RuntimeManifestSha256, preflight.DataMode, preflight.CompatibleSetFingerprint,
            preflight.RuntimeContentRequest.ResourcesBase);
        return selectedCurrentBootPackageManifestPath = preflight.PackageManifestPath;
    }

    private static void ResetCurrentBootSelection() =>
        (selectedCurrentBootPackageManifestPath, selectedCurrentBootTrust) = ("", RuntimeManifestTrust.Empty);

    /// <summary>What the loader must find in the manifest it loads. An empty value asks for nothing.</summary>
    internal sealed record RuntimeManifestTrust(
        string ExpectedSha256, string ExpectedDataMode, string ExpectedCompatibleSetFingerprint, string RuntimeResourcesBase)
    {
        public static RuntimeManifestTrust Empty { get; } = new("", "", "", "");
    }

    private sealed record StoredDescriptor(string Path, string Hash, string Fingerprint, int RequiredFileCount);
}
