namespace Quillmere.AOT.Platform;

/// <summary>Touch feedback. Playing never fails for the caller, even on a host that cannot vibrate.</summary>
public interface IHapticService
{
    HapticCapability Capability { get; }

    void Play(HapticPattern pattern, HapticIntensity intensity, HapticReasonCode reasonCode);
}

public readonly record struct HapticCapability(
    PlatformCapabilitySupportState SupportState,
    bool IsEnabled,
    string? BackendCode,
    string? DegradeReasonCode)
{
    public string BackendCode { get => field ?? ""; init; } = BackendCode ?? "";
    public string DegradeReasonCode { get => field ?? ""; init; } = DegradeReasonCode ?? "";
}

public enum HapticPattern
{
    Selection = 0,
    LightImpact = 1,
    MediumImpact = 2,
    HeavyImpact = 3,
    Success = 4,
    Warning = 5,
}

public enum HapticIntensity
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}

public enum HapticReasonCode
{
    PositiveFeedback = 0,
    BlockedAction = 1,
    Collection = 2,
    UiConfirm = 3,
    UiCancel = 4,
    RecoverableError = 5,
}
