using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;
using Quillmere.Platform;

namespace Quillmere.AOT.Boot;

// A stored manifest is believed only when its files are intact and it belongs to this very build.
public sealed partial class QuillmereBoot
{
    private static readonly LocalDescriptorValidation ActiveDescriptorMissing = new(null, "activeLkgDescriptorMissing");

    internal static async Task<LocalDescriptorValidation> LoadValidatedLocalInstalledManifestDescriptorAsync(
        string path, string hash, string fingerprint, int count,
        HotUpdateManifest? packaged, RuntimeHotUpdateManifestConfig? config, CancellationToken cancellationToken)
    {
        var fileSet = await LastKnownGoodFileSetCache.ValidateLocalManifestFileSetAsync(path, hash, fingerprint, count, cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        return Judge(fileSet, packaged, config);
    }

    internal static async Task<LocalDescriptorValidation> LoadActiveLocalInstalledManifestDescriptorAsync(
        HotUpdateManifest? packaged, RuntimeHotUpdateManifestConfig? config, CancellationToken cancellationToken)
    {
        if (ReadActiveDescriptor() is not { } active)
            return ActiveDescriptorMissing;

        var validation = await LoadValidatedLocalInstalledManifestDescriptorAsync(
            active.Path, active.Hash, active.Fingerprint, active.RequiredFileCount, packaged, config, cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();

        // An earlier session's promotion may have rewritten the store in the meantime.
        if (ReadActiveDescriptor() != active)
            return new LocalDescriptorValidation(null, "activeLkgDescriptorChanged");
        if (validation.IsValid)
            Select(active);
        return validation;
    }

    internal static bool TryLoadValidatedLocalInstalledManifestDescriptor(
        string manifestPath,
        string expectedRuntimeManifestHash,
        string expectedCompatibleSetFingerprint,
        int expectedCompatibleSetRequiredFileCount,
        HotUpdateManifest? packagedInstalledManifest,
        RuntimeHotUpdateManifestConfig? runtimeConfig,
        [NotNullWhen(true)] out HotUpdateManifest? descriptor,
        out string errorCode)
    {
        var fileSet = LastKnownGoodFileSetCache.ValidateFileSet(
            manifestPath, expectedRuntimeManifestHash, expectedCompatibleSetFingerprint, expectedCompatibleSetRequiredFileCount);
        (descriptor, errorCode) = Judge(fileSet, packagedInstalledManifest, runtimeConfig).Outcome;
        return descriptor is not null;
    }

    internal static bool TryLoadActiveLocalInstalledManifestDescriptor(
        HotUpdateManifest? packagedInstalledManifest,
        RuntimeHotUpdateManifestConfig? runtimeConfig,
        [NotNullWhen(true)] out HotUpdateManifest? descriptor,
        out string errorCode)
    {
        (descriptor, errorCode) = ActiveDescriptorMissing.Outcome;
        if (ReadActiveDescriptor() is not { } active
            || !TryLoadValidatedLocalInstalledManifestDescriptor(
                active.Path, active.Hash, active.Fingerprint, active.RequiredFileCount,
                packagedInstalledManifest, runtimeConfig, out descriptor, out errorCode))
        {
            return false;
        }

        Select(active);
        return true;
    }

    internal static bool ValidateLocalInstalledDescriptorIdentity(
        HotUpdateManifest? validatedManifest,
        HotUpdateManifest? packagedInstalledManifest,
        RuntimeHotUpdateManifestConfig? runtimeConfig,
        [NotNullWhen(true)] out HotUpdateManifest? descriptor,
        out string errorCode)
    {
        errorCode = !IsCompleteDescriptor(validatedManifest) ? "localInstalledDescriptorIncomplete"
            : !BelongsToBuild(validatedManifest, packagedInstalledManifest, runtimeConfig) ? "localInstalledDescriptorIdentityMismatch"
            : "";
        descriptor = errorCode.Length == 0 ? validatedManifest : null;
        return descriptor is not null;
    }

    private static LocalDescriptorValidation Judge(
        LastKnownGoodFileSetCache.ValidationResult fileSet, HotUpdateManifest? packaged, RuntimeHotUpdateManifestConfig? config)
    {
        if (!fileSet.IsValid)
            return new LocalDescriptorValidation(fileSet);

        ValidateLocalInstalledDescriptorIdentity(fileSet.Manifest, packaged, config, out var descriptor, out var errorCode);
        return new LocalDescriptorValidation(descriptor, errorCode);
    }

    private static bool IsCompleteDescriptor([NotNullWhen(true)] HotUpdateManifest? manifest) =>
        manifest is { dataMode: "cdn" }
        && HasCompleteInstalledVersionTuple(manifest)
        && Texts.NoneBlank(manifest.schemaVersion, manifest.manifestId)
        && HashUtility.IsSha256(manifest.runtimeManifestSha256)
        && HashUtility.IsSha256(manifest.sourceRuntimeManifestSha256);

    private static bool HasCompleteInstalledVersionTuple(HotUpdateManifest manifest) => Texts.NoneBlank(
        manifest.clientVersion, manifest.aotVersion, manifest.protocolVersion,
        manifest.configSchemaVersion, manifest.hotUpdateVersion, manifest.resourceVersion);

    private static bool BelongsToBuild(HotUpdateManifest manifest, HotUpdateManifest? packaged, RuntimeHotUpdateManifestConfig? config) =>
        packaged is not null
        && manifest.clientVersion == packaged.clientVersion
        && manifest.aotVersion == packaged.aotVersion
        && manifest.protocolVersion == packaged.protocolVersion
        && MatchesConfiguredValue(manifest.platform, config?.platform)
        && MatchesConfiguredValue(manifest.channel, config?.channel);

    private static bool MatchesConfiguredValue(string? actual, string? configured) =>
        string.IsNullOrWhiteSpace(configured) || actual == configured.Trim();

    /// <summary>A file set's outcome with the build's identity also checked. The outcome has one shape, whoever judged it.</summary>
    internal sealed record LocalDescriptorValidation(LastKnownGoodFileSetCache.ValidationResult Outcome)
    {
        public LocalDescriptorValidation(HotUpdateManifest? manifest, string error)
            : this(new LastKnownGoodFileSetCache.ValidationResult(manifest, error))
        {
        }

        public bool IsValid => Outcome.IsValid;

        public HotUpdateManifest? Manifest => Outcome.Manifest;

        /// <summary>The code of the first rule that failed; "" when valid.</summary>
        public string Error => Outcome.ErrorCode;
    }
}
