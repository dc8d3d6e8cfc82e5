using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

public interface IStartupContentPreparationService
{
    /// <summary>Completes when every file that the coming boot needs is on the device and verified.</summary>
    /// <param name="manifestPath">Where the manifest was loaded from; relative roots resolve against it.</param>
    Task PrepareAsync(HotUpdateManifest manifest, string? manifestPath, CancellationToken cancellationToken);
}
