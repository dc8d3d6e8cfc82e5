namespace Quillmere.AOT.HotUpdate;

public enum ManifestManagedFileCacheMode
{
    /// <summary>Verified files stay on disk across boots.</summary>
    PersistentFileSystem = 0,

    /// <summary>Files live in memory for this boot only, as in a browser.</summary>
    CurrentBootMemory = 1,
}

/// <summary>Where verified runtime files are kept on this platform, and whether a set can be kept for a later boot.</summary>
public static class ManifestManagedFileCachePolicy
{
    /// <summary>The mode of this build: files stay on disk.</summary>
    public static ManifestManagedFileCacheMode CurrentMode => ManifestManagedFileCacheMode.PersistentFileSystem;

    /// <summary>The mode a build for that platform would use: memory only in a browser outside the editor.</summary>
    public static ManifestManagedFileCacheMode ResolveForPlatform(bool isWebGl, bool isEditor) =>
        isWebGl && !isEditor ? ManifestManagedFileCacheMode.CurrentBootMemory : ManifestManagedFileCacheMode.PersistentFileSystem;

    /// <summary>Whether verified files outlive the boot.</summary>
    public static bool SupportsPersistentStorage(ManifestManagedFileCacheMode mode) =>
        mode == ManifestManagedFileCacheMode.PersistentFileSystem;

    /// <summary>Whether a set can be staged for the next boot or kept as the last-known-good one.</summary>
    public static bool SupportsNextBootOrLastKnownGood(ManifestManagedFileCacheMode mode) => SupportsPersistentStorage(mode);
}
