namespace Quillmere.AOT.Platform;

/// <summary>Short feedback sounds, on hosts that play them themselves.</summary>
public interface IHostAudioPulseService
{
    HostAudioPulseCapability Capability { get; }

    /// <summary>False when the host did not play it.</summary>
    bool TryPlay(HostAudioPulseRequest request);
}

public readonly record struct HostAudioPulseCapability(
    PlatformCapabilitySupportState SupportState,
    bool IsEnabled,
    string? BackendCode,
    string? DegradeReasonCode)
{
    public string BackendCode { get => field ?? ""; init; } = BackendCode ?? "";
    public string DegradeReasonCode { get => field ?? ""; init; } = DegradeReasonCode ?? "";
}

public readonly record struct HostAudioPulseRequest(
    HostAudioPulseKind Kind,
    AudioOutputChannel Channel,
    AudioOutputPriority Priority,
    float Intensity);

public enum HostAudioPulseKind
{
    MergeSuccess = 0,
    Reject = 1,
    GeneratorDrop = 2,
    Reward = 3,
}
