namespace Quillmere.AOT.Platform;

/// <summary>Decides whether a sound may play now. A refusal is an answer, not an exception.</summary>
public interface IAudioOutputService
{
    AudioOutputCapability Capability { get; }

    AudioOutputDecision Evaluate(AudioOutputRequest request);

    /// <summary>Reports a tap or a click, which may unlock output.</summary>
    void NotifyUserGesture(UserGestureSourceCode sourceCode);

    void NotifyFocusChanged(AudioFocusChangeReason reasonCode, bool hasFocus);
}

/// <summary>The present state of audio output.</summary>
/// <param name="IsUnlocked">A user gesture has unlocked output.</param>
public readonly record struct AudioOutputCapability(
    PlatformCapabilitySupportState SupportState,
    bool IsMuted,
    bool IsUnlocked,
    string? BackendCode,
    string? DegradeReasonCode)
{
    public string BackendCode { get => field ?? ""; init; } = BackendCode ?? "";
    public string DegradeReasonCode { get => field ?? ""; init; } = DegradeReasonCode ?? "";
}

public readonly record struct AudioOutputRequest(
    AudioOutputChannel Channel,
    AudioOutputPriority Priority,
    AudioOutputReasonCode ReasonCode);

/// <summary>Whether a sound may play.</summary>
/// <param name="ShouldQueueUntilUnlock">Hold the sound until output is unlocked instead of dropping it.</param>
public readonly record struct AudioOutputDecision(bool Allowed, bool ShouldQueueUntilUnlock, string? DenyReasonCode)
{
    public string DenyReasonCode { get => field ?? ""; init; } = DenyReasonCode ?? "";
}

public enum AudioOutputPriority
{
    Low = 0,
    Normal = 1,
    High = 2,
    CriticalUserFeedback = 3,
}

public enum AudioOutputChannel
{
    Sfx = 0,
    Bgm = 1,
    Ui = 2,
}

public enum AudioOutputReasonCode
{
    UserSetting = 0,
    AppBackground = 1,
    AppForeground = 2,
    SystemMute = 3,
    LowPower = 4,
    RuntimePolicy = 5,
    RecoverableError = 6,
}

public enum AudioFocusChangeReason
{
    AppFocus = 0,
    HostVisibility = 1,
    Interruption = 2,
    SystemPolicy = 3,
}

public enum UserGestureSourceCode
{
    GameplayTap = 0,
    UiButtonTap = 1,
    SettingsTap = 2,
    RetryButtonTap = 3,
}
