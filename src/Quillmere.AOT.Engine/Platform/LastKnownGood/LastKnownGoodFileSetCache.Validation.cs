using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;

namespace Quillmere.Platform;

public sealed partial class LastKnownGoodFileSetCache
{
    /// <summary><see cref="ValidateFileSet"/> on a worker thread.</summary>
    public static Task<ValidationResult> ValidateLocalManifestFileSetAsync(
        string? path, string? manifestHash, string? fingerprint, int requiredFileCount, CancellationToken cancellationToken = default) =>
        Task.Run(() => ValidateFileSet(path, manifestHash, fingerprint, requiredFileCount, cancellationToken), cancellationToken);

    /// <summary>Proves that a slot still holds exactly the set it is said to. Bad content is an error code, never an exception.</summary>
    /// <param name="path">The slot's manifest, as a plain path or a file URI.</param>
    public static ValidationResult ValidateFileSet(
        string? path, string? manifestHash, string? fingerprint, int requiredFileCount, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (!RuntimeUrlUtility.TryResolveLocalPath(path, out var manifestPath) || !File.Exists(manifestPath))
            return Invalid("missingLocalManifest");

        var read = ReadProvenManifest(manifestPath, manifestHash);
        if (!read.IsValid) return read;
        if (!IsCopyOfSet(read.Manifest, fingerprint)) return Invalid(BadCompatibleSet);
        if (requiredFileCount <= 0 || RuntimeManifestCompatibleSet.CountRequiredFiles(read.Manifest) != requiredFileCount)
            return Invalid("requiredFileSetMismatch");

        var filesFolder = Path.Join(Path.GetDirectoryName(manifestPath), FilesFolder);
        return FindFileError(read.Manifest, filesFolder, cancellationToken) is { } error ? Invalid(error) : read;
    }

    public static bool TryValidateLocalManifestFileSet(
        string? manifestPathOrUri,
        string? expectedRuntimeManifestHash,
        string? expectedCompatibleSetFingerprint,
        int expectedRequiredFileCount,
        out string errorCode) =>
        TryValidateLocalManifestFileSet(
            manifestPathOrUri, expectedRuntimeManifestHash, expectedCompatibleSetFingerprint, expectedRequiredFileCount,
            out _, out errorCode);

    public static bool TryValidateLocalManifestFileSet(
        string? manifestPathOrUri,
        string? expectedRuntimeManifestHash,
        string? expectedCompatibleSetFingerprint,
        int expectedRequiredFileCount,
        [NotNullWhen(true)] out HotUpdateManifest? validatedManifest,
        out string errorCode)
    {
        (validatedManifest, errorCode) =
            ValidateFileSet(manifestPathOrUri, expectedRuntimeManifestHash, expectedCompatibleSetFingerprint, expectedRequiredFileCount);
        return validatedManifest is not null;
    }

    private static ValidationResult ReadProvenManifest(string path, string? expectedHash)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (!HashUtility.IsSha256(expectedHash)) return Invalid("badRuntimeManifestHash");
            var sha256 = HashUtility.ComputeSha256(bytes);
            if (!HashUtility.DigestsMatch(sha256, expectedHash)) return Invalid("runtimeManifestHashMismatch");
            return HotUpdateManifestJson.Read(bytes, sha256) is { } manifest ? new ValidationResult(manifest, "") : Invalid(BadCompatibleSet);
        }
        catch (JsonException)
        {
            return Invalid("localManifestParseFailed");
        }
        catch (Exception error) when (IsFileError(error))
        {
            return Invalid("localManifestReadFailed");
        }
    }

    private static bool IsCopyOfSet(HotUpdateManifest copy, string? fingerprint) =>
        copy.isLastKnownGoodLocalCache
        && HasTrustedOrigin(copy, copy.sourceCompatibleSetFingerprint, copy.sourceRuntimeManifestSha256, copy.sourceRuntimeManifestUrl)
        && HashUtility.DigestsMatch(copy.sourceCompatibleSetFingerprint, fingerprint);

    private static string? FindFileError(HotUpdateManifest manifest, string filesFolder, CancellationToken cancellationToken)
    {
        foreach (var file in manifest.RequiredFiles())
        {
            cancellationToken.ThrowIfCancellationRequested();
            if ((IsBundle(file) ? FindRemoteBundleError(manifest, file) : FindLocalFileError(file, filesFolder)) is { } error) return error;
        }

        return null;
    }

    private static string? FindLocalFileError(HotUpdateManifestFile file, string filesFolder)
    {
        if (!HasSizeAndDigest(file)
            || !RuntimeUrlUtility.TryResolveLocalPath(RuntimeUrlUtility.ResolveManifestFileLocation(file), out var path)
            || !File.Exists(path)
            || !PathContainment.IsInside(filesFolder, path))
            return "badRequiredFile";

        try
        {
            using var content = File.OpenRead(path);
            if (content.Length != file.sizeBytes) return "requiredFileSizeMismatch";
            return HashUtility.DigestsMatch(HashUtility.ComputeSha256(content), file.sha256) ? null : "requiredFileHashMismatch";
        }
        catch (Exception error) when (IsFileError(error))
        {
            return "requiredFileReadFailed";
        }
    }

    private static ValidationResult Invalid(string errorCode) => new(null, errorCode);

    /// <summary>The proven local manifest, or the first thing found wrong.</summary>
    public sealed record ValidationResult(HotUpdateManifest? Manifest, string ErrorCode)
    {
        [MemberNotNullWhen(true, nameof(Manifest))]
        public bool IsValid => Manifest is not null;
    }
}
