namespace Quillmere.AOT.Platform;

/// <summary>
/// Turns the login provider's session into the game's backend session. The gameplay module registers the implementation, and the deferred
/// login start-up waits for it.
/// </summary>
public interface IPlatformSessionExchangeService
{
    Task<PlatformSessionExchangeResult> ExchangeAsync(PlatformSessionExchangeRequest request, CancellationToken cancellationToken);
}

/// <summary>A provider's session, passed on without being read and never logged.</summary>
public readonly record struct PlatformSessionExchangeRequest(string? ProviderCode, string? OpaqueProviderSession)
{
    public string ProviderCode { get => field ?? ""; init; } = ProviderCode ?? "";
    public string OpaqueProviderSession { get => field ?? ""; init; } = OpaqueProviderSession ?? "";

    /// <summary>Leaves out the session.</summary>
    public override string ToString() => $"{nameof(PlatformSessionExchangeRequest)} {{ ProviderCode = {ProviderCode} }}";
}

public readonly record struct PlatformSessionExchangeResult(bool Succeeded, string? ErrorCode, bool Retryable)
{
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;

    public static PlatformSessionExchangeResult Failed(string? errorCode, bool retryable) => new(Succeeded: false, errorCode, retryable);
}
