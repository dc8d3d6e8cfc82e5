namespace Quillmere.AOT.Platform;

/// <summary>Identifies one entry into a consent flow. The default token has the phase Invalid.</summary>
public readonly record struct PrivacyConsentEntryToken(
    string? TokenId,
    PrivacyConsentPhase IssuedPhase,
    bool RequiresExplicitUserAction,
    long IssuedAtUnixMs)
{
    public string TokenId { get => field ?? ""; init; } = TokenId ?? "";
    public PrivacyConsentPhase IssuedPhase { get; init; } = IssuedPhase;
    public bool RequiresExplicitUserAction { get; init; } = RequiresExplicitUserAction;
    public long IssuedAtUnixMs { get; init; } = IssuedAtUnixMs;

    /// <summary>Leaves out the id.</summary>
    public override string ToString() => $"{nameof(PrivacyConsentEntryToken)} {{ IssuedPhase = {IssuedPhase} }}";
}

public enum PrivacyConsentPhase
{
    Invalid = 0,
    PrivacyConsentUiReady = 1,
    DeferredSdkInit = 2,
}
