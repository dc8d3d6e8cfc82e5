namespace Quillmere.AOT.Platform;

public interface IRuntimeManifestActivationService
{
    /// <summary>True when the stored set validates and will be used at the next boot. Otherwise nothing is changed.</summary>
    bool TrySetNextBootManifest(
        string manifestPath, string runtimeManifestHash, string compatibleSetFingerprint, int compatibleSetRequiredFileCount);
}
