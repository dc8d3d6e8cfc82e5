using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>A browser host's feedback sounds, which this build cannot reach.</summary>
public sealed class WebGlHostAudioPulseService(bool enabled) : IHostAudioPulseService
{
    public HostAudioPulseCapability Capability { get; } =
        new(PlatformCapabilitySupportState.Unsupported, enabled, "webgl-host-audio-pulse-unavailable", "hostAudioPulseUnsupported");

    public bool TryPlay(HostAudioPulseRequest request) => false;
}
