/*
 * Tests whether the audio policy lets a sound play, queues it or denies it, given mute, focus and
 * the initial lock. Each test gets a fresh policy that starts locked, sends it notifications, and
 * then reads its decision or capability.
 */
using Quillmere.AOT.Platform;
using Quillmere.Platform;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class AudioOutputPolicyTests
{
    private readonly EngineAudioOutputPolicyService policy = new(startsUnlocked: false);

    /// <summary>
    /// Bgm at Normal is queued while locked, but critical feedback is not, as it would come too
    /// late. The "unfocused" row is also still locked and yet answers audioFocusLost, which fixes
    /// the order. Critical Ui feedback passes without focus, but not when muted.
    /// </summary>
    [Theory]
    [InlineData("", AudioOutputChannel.Bgm, AudioOutputPriority.Normal, "audioOutputLocked", true)]
    [InlineData("", AudioOutputChannel.Sfx, AudioOutputPriority.CriticalUserFeedback, "audioOutputLocked", false)]
    [InlineData("tapped", AudioOutputChannel.Bgm, AudioOutputPriority.Low, "", false)]
    [InlineData("unfocused", AudioOutputChannel.Bgm, AudioOutputPriority.High, "audioFocusLost", false)]
    [InlineData("tapped unfocused", AudioOutputChannel.Ui, AudioOutputPriority.CriticalUserFeedback, "", false)]
    [InlineData("tapped unfocused muted", AudioOutputChannel.Ui, AudioOutputPriority.CriticalUserFeedback, "audioMuted", false)]
    public void Mute_comes_before_focus_and_focus_before_the_lock(
        string state, AudioOutputChannel channel, AudioOutputPriority priority, string denial, bool queued)
    {
        // The state is matched by substring, so no state word may contain another.
        if (state.Contains("tapped"))
            policy.NotifyUserGesture(UserGestureSourceCode.GameplayTap);
        policy.NotifyFocusChanged(AudioFocusChangeReason.AppFocus, hasFocus: !state.Contains("unfocused"));
        policy.SetMuted(state.Contains("muted"), null);

        Assert.Equal(new AudioOutputDecision(denial == "", queued, denial), policy.Evaluate(new(channel, priority, default)));
    }

    [Fact]
    public void A_gesture_clears_the_reason_for_muting_but_not_the_mute()
    {
        policy.SetMuted(true, null);
        // Muting without a reason reports "userMuted" by default.
        Assert.Equal("userMuted", policy.Capability.DegradeReasonCode);

        policy.NotifyUserGesture(UserGestureSourceCode.UiButtonTap);
        Assert.True(policy.Capability is { IsMuted: true, IsUnlocked: true, DegradeReasonCode: "" });
    }
}
