using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

public sealed class NoopStoreUpdateService : IStoreUpdateService
{
    private static readonly StoreUpdateCheckResult Unsupported =
        new(StoreUpdateStatus.Unsupported, TargetVersion: "", "storeUpdateUnsupported", RequiresRelaunch: false);

    public PlatformCapabilitySupportState SupportState => PlatformCapabilitySupportState.Unsupported;

    public Task<StoreUpdateCheckResult> CheckForUpdateAsync(CancellationToken cancellationToken) => Task.FromResult(Unsupported);

    public Task<StoreUpdateCheckResult> ApplyUpdateAsync(string reasonCode, CancellationToken cancellationToken) =>
        Task.FromResult(Unsupported);
}
