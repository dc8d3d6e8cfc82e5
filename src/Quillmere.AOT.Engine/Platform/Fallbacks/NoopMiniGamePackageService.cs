using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

public sealed class NoopMiniGamePackageService : IMiniGamePackageService
{
    public PlatformCapabilitySupportState SupportState => PlatformCapabilitySupportState.Unsupported;

    public Task<MiniGameSubpackageResult> LoadSubpackageAsync(
        MiniGameSubpackageRequest request, IProgress<MiniGameSubpackageProgress>? progress, CancellationToken cancellationToken) =>
        Task.FromResult(new MiniGameSubpackageResult(
            MiniGameSubpackageStatus.Unsupported, request.SubpackageName, "subpackageUnsupported", Retryable: false));
}
