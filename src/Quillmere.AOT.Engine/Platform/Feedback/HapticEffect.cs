using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>How a haptic feels: as a kind of the system's touch feedback, or failing that, as a vibration.</summary>
internal readonly record struct HapticEffect(string FeedbackName, long DurationMs, int Amplitude)
{
    private const string ContextClick = "CONTEXT_CLICK";
    private const string LongPress = "LONG_PRESS";
    private const string VirtualKey = "VIRTUAL_KEY";

    public static HapticEffect For(HapticPattern pattern, HapticIntensity intensity, HapticReasonCode reasonCode)
    {
        HapticEffect effect = (pattern, intensity) switch
        {
            (_, HapticIntensity.Light) when reasonCode == HapticReasonCode.Collection => new(ContextClick, 30, 144),
            (HapticPattern.Selection, _) => new(ContextClick, 24, 120),
            (HapticPattern.LightImpact, HapticIntensity.Heavy) => new(LongPress, 26, 128),
            (HapticPattern.MediumImpact or HapticPattern.Success, _) => new(VirtualKey, 42, 128),
            (HapticPattern.HeavyImpact, _) => new(LongPress, 60, 128),
            (HapticPattern.Warning, _) => new(LongPress, 48, 128),
            _ => new(ContextClick, 26, 128),
        };

        return intensity switch
        {
            HapticIntensity.Medium => effect with { Amplitude = 168 },
            HapticIntensity.Heavy => effect with { Amplitude = 220 },
            _ => effect,
        };
    }
}
