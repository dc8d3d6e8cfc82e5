/*
 * Tests which platform feedback or vibration a haptic request turns into, and that host failures
 * end in the log. ScriptedHaptics stands in for both the host's haptics and its vibrator and
 * writes each call into one string. The tests install it on a TestEngine, play a pattern, and
 * compare that string, which therefore shows the order of calls as well as their values.
 */
using Quillmere.AOT.Platform;
using Quillmere.Framework.Hosting;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class HapticServiceTests
{
    private const string Failed = "[Quillmere.Haptic] android-haptic-failed broken";

    /// <summary>
    /// Each expected text is the feedback constant asked for, then the vibration used once feedback
    /// is declined. The two Warning rows differ in intensity alone, and constant, duration and
    /// strength all change with it. The cast 99 shows that a pattern without a name still gives a
    /// vibration.
    /// </summary>
    [Theory]
    [InlineData(HapticPattern.Selection, HapticIntensity.Light, HapticReasonCode.UiConfirm, "CONTEXT_CLICK, 24 ms at 120")]
    [InlineData(HapticPattern.Warning, HapticIntensity.Light, HapticReasonCode.Collection, "CONTEXT_CLICK, 30 ms at 144")]
    [InlineData(HapticPattern.Warning, HapticIntensity.Medium, HapticReasonCode.Collection, "LONG_PRESS, 48 ms at 168")]
    [InlineData(HapticPattern.LightImpact, HapticIntensity.Heavy, HapticReasonCode.UiConfirm, "LONG_PRESS, 26 ms at 220")]
    [InlineData(HapticPattern.Success, HapticIntensity.Medium, HapticReasonCode.PositiveFeedback, "VIRTUAL_KEY, 42 ms at 168")]
    [InlineData((HapticPattern)99, HapticIntensity.Light, HapticReasonCode.UiCancel, "CONTEXT_CLICK, 26 ms at 128")]
    public void Declined_feedback_becomes_a_vibration(
        HapticPattern pattern, HapticIntensity intensity, HapticReasonCode reason, string felt)
    {
        using var test = new TestEngine();
        var host = new ScriptedHaptics();
        (test.Engine.Host.Activity, test.Engine.Host.Haptics) = (new ScriptedActivity(), host);

        new EngineHapticService(enabled: true).Play(pattern, intensity, reason);

        Assert.Equal(felt, host.Calls);
    }

    [Fact]
    public void The_device_decides_how_far_a_play_gets_and_no_failure_reaches_the_caller()
    {
        using var test = new TestEngine();
        test.Engine.Host.Activity = new ScriptedActivity();

        // Accepted feedback ends the play, so no vibration follows.
        Assert.Equal("LONG_PRESS", Play(new() { Feedback = () => true }));
        Assert.Equal("LONG_PRESS, 60 ms at -1", Play(new() { HasAmplitudeControl = false }));
        // Below API level 26 the vibration goes through the overload without amplitude; without
        // amplitude control it keeps that argument but passes -1.
        Assert.Equal("LONG_PRESS, 60 ms", Play(new() { ApiLevel = 25 }));
        // Feedback would accept here, so the vibration proves that a negative constant skips the
        // feedback call altogether.
        Assert.Equal("LONG_PRESS, 60 ms at 128", Play(new() { Constant = () => -1, Feedback = () => true }));
        Assert.Equal("", Play(new(), enabled: false));
        // Checked before the failing plays, since messages pile up over the whole test.
        Assert.Empty(test.Messages);

        // A failure while performing feedback is logged and still falls back to vibrating, whereas
        // a failure while looking up the constant is logged and ends the play.
        Assert.Equal("LONG_PRESS, 60 ms at 128", Play(new() { Feedback = () => throw new HostException("broken") }));
        Assert.Equal("LONG_PRESS", Play(new() { Constant = () => throw new HostException("broken") }));
        Assert.Equal([Failed, Failed], test.Messages);

        string Play(ScriptedHaptics host, bool enabled = true)
        {
            test.Engine.Host.Haptics = host;
            new EngineHapticService(enabled).Play(HapticPattern.HeavyImpact, HapticIntensity.Light, HapticReasonCode.BlockedAction);
            return host.Calls;
        }
    }

    private sealed class ScriptedHaptics : IHostHaptics, IHostVibrator
    {
        /// <summary>
        /// The defaults describe a device that knows the constant but declines the feedback, so an
        /// unmodified script leads to a vibration with amplitude.
        /// </summary>
        public Func<int> Constant { get; init; } = () => 1;

        public Func<bool> Feedback { get; init; } = () => false;

        public int ApiLevel { get; init; } = 26;

        public bool HasAmplitudeControl { get; init; } = true;

        public IHostVibrator Vibrator => this;

        public string Calls { get; private set; } = "";

        public int FeedbackConstant(string name)
        {
            Calls += name;
            return Constant();
        }

        /// <summary>
        /// Leaves no trace in Calls; whether it ran shows only in what follows.
        /// </summary>
        public bool PerformFeedback(int constant) => Feedback();

        public void Vibrate(long milliseconds) => Calls += $", {milliseconds} ms";

        public void Vibrate(long milliseconds, int amplitude) => Calls += $", {milliseconds} ms at {amplitude}";
    }
}
