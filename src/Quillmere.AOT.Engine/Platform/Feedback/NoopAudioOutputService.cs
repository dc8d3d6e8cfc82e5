using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>For a build without audio output: it refuses every sound.</summary>
public sealed class NoopAudioOutputService(PlatformCapabilitySupportState supportState) : IAudioOutputService
{
    public AudioOutputCapability Capability { get; } =
        new(supportState, IsMuted: true, IsUnlocked: false, "noop", "deferredUntilUserGestureOrBackend");

    public AudioOutputDecision Evaluate(AudioOutputRequest request) =>
        new(Allowed: false, ShouldQueueUntilUnlock: false, "audioOutputNoop");

    public void NotifyUserGesture(UserGestureSourceCode sourceCode) { }

    public void NotifyFocusChanged(AudioFocusChangeReason reasonCode, bool hasFocus) { }
}
