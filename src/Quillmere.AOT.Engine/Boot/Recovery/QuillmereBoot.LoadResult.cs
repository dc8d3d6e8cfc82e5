using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    /// <summary>What the routines of one load have found out so far. A later attempt keeps what it does not overwrite.</summary>
    internal sealed class HotUpdateLoadResult
    {
        public bool Succeeded;
        public string ManifestPath = "";
        public Exception? Failure;
        public bool RuntimeSideEffectsStarted;
        public bool HotUpdateEntryStarted;
        public string? RuntimeManifestId;
        public string? RuntimeManifestHash;

        /// <summary>First the expected one, then the loaded manifest's; so is the fingerprint.</summary>
        public string? DataMode;
        public string? CompatibleSetFingerprint;
        public int CompatibleSetRequiredFileCount;
        public RuntimeCompatibilitySetUpdateRequest RuntimeContentRequest;
        public HotUpdateManifest? LoadedManifest;

        /// <summary>Gameplay code has entered the process, and cannot be taken out again.</summary>
        public bool IsPastPointOfNoReturn => RuntimeSideEffectsStarted || HotUpdateEntryStarted;

        public void Succeed(string manifestPath) => (Succeeded, ManifestPath, Failure) = (true, manifestPath, null);

        /// <summary>Takes the identity of the loaded manifest, and refuses one whose set is not the trusted one.</summary>
        public void Learn(HotUpdateManifest manifest, RuntimeManifestTrust trust)
        {
            LoadedManifest = manifest;
            RuntimeManifestId = manifest.manifestId;
            RuntimeManifestHash = manifest.runtimeManifestSha256;
            DataMode = manifest.dataMode;

            var (expected, actual) = (trust.ExpectedCompatibleSetFingerprint, RuntimeManifestCompatibleSet.ComputeFingerprint(manifest));
            if (HashUtility.IsSha256(expected) && !HashUtility.DigestsMatch(expected, actual))
                throw new InvalidOperationException("HotUpdate runtime manifest compatible set does not match the Bootstrap selection.");

            CompatibleSetFingerprint = actual;
            CompatibleSetRequiredFileCount = RuntimeManifestCompatibleSet.CountRequiredFiles(manifest);
        }
    }
}
