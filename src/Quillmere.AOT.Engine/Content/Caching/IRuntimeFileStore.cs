using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>Where the runtime file cache keeps its files. A store proves nothing and serves one caller at a time.</summary>
internal interface IRuntimeFileStore
{
    /// <summary>The stored copy of the file, when there is one of the right length.</summary>
    IStoredCopy? Find(HotUpdateManifestFile file);

    void Store(HotUpdateManifestFile file, byte[] bytes);

    void Forget(HotUpdateManifestFile file);
}

/// <summary>One stored file. It may be read on any thread, and may have been deleted since it was found.</summary>
internal interface IStoredCopy
{
    /// <summary>The content, in an array that the store may go on holding.</summary>
    byte[] Read();

    /// <summary>The content, in an array that is the caller's alone.</summary>
    byte[] ReadPrivate();

    Stream Open();
}
