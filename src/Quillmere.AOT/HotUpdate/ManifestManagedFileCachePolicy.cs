namespace Quillmere.AOT.HotUpdate;

public enum ManifestManagedFileCacheMode
{
    /// <summary>Verified files stay on disk across boots.</summary>
    PersistentFileSystem = 0,

    /// <summary>Files live in memory for this boot only, as in a browser.</summary>
    CurrentBootMemory = 1,
}

internal static class ManifestManagedFileCachePolicy
{
    public static ManifestManagedFileCacheMode CurrentMode => ManifestManagedFileCacheMode.PersistentFileSystem;

    public static ManifestManagedFileCacheMode ResolveForPlatform(bool isWebGl, bool isEditor) =>
        isWebGl && !isEditor ? ManifestManagedFileCacheMode.CurrentBootMemory : ManifestManagedFileCacheMode.PersistentFileSystem;

    public static bool SupportsPersistentStorage(ManifestManagedFileCacheMode mode) =>
        mode == ManifestManagedFileCacheMode.PersistentFileSystem;

    public static bool SupportsNextBootOrLastKnownGood(ManifestManagedFileCacheMode mode) => SupportsPersistentStorage(mode);
}
