using Quillmere.AOT.Platform;

namespace Quillmere.Platform.UnionSdk;

/// <summary>Holds the place of the gameplay module's session exchange. The deferred start-up waits for a real one instead.</summary>
public sealed class UnavailablePlatformSessionExchangeService : IPlatformSessionExchangeService
{
    public Task<PlatformSessionExchangeResult> ExchangeAsync(PlatformSessionExchangeRequest request, CancellationToken cancellationToken) =>
        cancellationToken.IsCancellationRequested
            ? Task.FromCanceled<PlatformSessionExchangeResult>(cancellationToken)
            : Task.FromResult(PlatformSessionExchangeResult.Failed(UnionSdkCodes.SessionExchangeUnavailable, retryable: false));
}
