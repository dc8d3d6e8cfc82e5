using Quillmere.AOT.Platform;

namespace Quillmere.Platform.UnionSdk;

/// <summary>A login that also yields the SDK's session, for the exchange with the game's backend.</summary>
public interface IUnionSdkLoginSessionService : ILoginService
{
    Task<UnionSdkLoginSessionResult> LoginWithSessionAsync(CancellationToken cancellationToken);
}

public readonly record struct UnionSdkLoginSessionResult(LoginFlowResult Result, string? OpaqueSession)
{
    public string OpaqueSession { get => field ?? ""; init; } = OpaqueSession ?? "";

    /// <summary>Leaves out the session.</summary>
    public override string ToString() => $"{nameof(UnionSdkLoginSessionResult)} {{ Result = {Result} }}";
}
