using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>A browser host's haptics, which this build cannot reach.</summary>
public sealed class WebGlHostHapticService(bool enabled) : IHapticService
{
    public HapticCapability Capability { get; } =
        new(PlatformCapabilitySupportState.Unsupported, enabled, "webgl-host-haptic-unavailable", "hostHapticUnsupported");

    public void Play(HapticPattern pattern, HapticIntensity intensity, HapticReasonCode reasonCode) { }
}
