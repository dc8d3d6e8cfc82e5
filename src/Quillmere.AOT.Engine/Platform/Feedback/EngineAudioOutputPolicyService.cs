using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>Decides whether a sound may play now; it plays nothing itself. Main thread only.</summary>
public sealed class EngineAudioOutputPolicyService(bool startsUnlocked) : IAudioOutputService
{
    private bool hasFocus = true;

    public AudioOutputCapability Capability { get; private set; } =
        new(PlatformCapabilitySupportState.Supported, IsMuted: false, startsUnlocked, "unity-audio-output-policy", DegradeReasonCode: "");

    public AudioOutputDecision Evaluate(AudioOutputRequest request) => Capability switch
    {
        { SupportState: not PlatformCapabilitySupportState.Supported } => Denied("audioOutputUnsupported"),
        { IsMuted: true } => Denied("audioMuted"),
        _ when !hasFocus && request.Priority < AudioOutputPriority.CriticalUserFeedback => Denied("audioFocusLost"),
        { IsUnlocked: false } => Denied("audioOutputLocked") with { ShouldQueueUntilUnlock = request.Channel == AudioOutputChannel.Bgm },
        _ => new AudioOutputDecision(Allowed: true, ShouldQueueUntilUnlock: false, DenyReasonCode: ""),
    };

    public void NotifyUserGesture(UserGestureSourceCode sourceCode) =>
        Capability = Capability with { IsUnlocked = true, DegradeReasonCode = "" };

    public void NotifyFocusChanged(AudioFocusChangeReason reasonCode, bool hasFocus) => this.hasFocus = hasFocus;

    public void SetMuted(bool muted, string? reasonCode) =>
        Capability = Capability with { IsMuted = muted, DegradeReasonCode = muted ? reasonCode ?? "userMuted" : "" };

    private static AudioOutputDecision Denied(string reasonCode) => new(Allowed: false, ShouldQueueUntilUnlock: false, reasonCode);
}
