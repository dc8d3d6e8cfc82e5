using Quillmere.Framework;

namespace Quillmere.Platform;

/// <summary>Half the frames until the first screen is up, which leaves the processor to starting.</summary>
public static class QuillmereAndroidFrameRatePolicy
{
    public const int StartupTargetFrameRate = 30;
    public const int InteractiveTargetFrameRate = 60;

    public static void ApplyStartup() => ApplyTargetFrameRate(StartupTargetFrameRate);

    public static void ApplyInteractive() => ApplyTargetFrameRate(InteractiveTargetFrameRate);

    public static void ApplyTargetFrameRate(int targetFrameRate) => Engine.Current.TargetFrameRate = targetFrameRate;
}
