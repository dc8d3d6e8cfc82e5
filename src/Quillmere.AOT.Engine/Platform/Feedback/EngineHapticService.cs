using Quillmere.AOT.Platform;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Platform;

/// <summary>Plays the system's touch feedback, and drives the vibrator when the system declines. Main thread only.</summary>
public sealed class EngineHapticService(bool enabled) : IHapticService
{
    private const int FirstApiLevelWithAmplitude = 26;
    private const int DefaultAmplitude = -1;

    public HapticCapability Capability { get; } =
        new(PlatformCapabilitySupportState.Supported, enabled, "android-native-vibrator", DegradeReasonCode: "");

    public void Play(HapticPattern pattern, HapticIntensity intensity, HapticReasonCode reasonCode)
    {
        if (!Capability.IsEnabled || Engine.Current.Host is not { Activity: not null, Haptics: { } host })
            return;

        var effect = HapticEffect.For(pattern, intensity, reasonCode);
        try
        {
            if (!TryPerformAndroidViewHaptic(host, host.FeedbackConstant(effect.FeedbackName)))
                Vibrate(host, effect);
        }
        catch (Exception failure)
        {
            LogAndroidHapticFailure(failure);
        }
    }

    private static bool TryPerformAndroidViewHaptic(IHostHaptics host, int feedbackConstant)
    {
        try
        {
            return feedbackConstant >= 0 && host.PerformFeedback(feedbackConstant);
        }
        catch (Exception failure)
        {
            LogAndroidHapticFailure(failure);
            return false;
        }
    }

    private static void Vibrate(IHostHaptics host, HapticEffect effect)
    {
        if (host.Vibrator is not { } vibrator)
            return;

        if (host.ApiLevel >= FirstApiLevelWithAmplitude)
            vibrator.Vibrate(effect.DurationMs, vibrator.HasAmplitudeControl ? effect.Amplitude : DefaultAmplitude);
        else
            vibrator.Vibrate(effect.DurationMs);
    }

    private static void LogAndroidHapticFailure(Exception failure) =>
        Log.Warning("[Quillmere.Haptic] android-haptic-failed " + failure.Message);
}
