namespace Quillmere.Framework.Hosting;

/// <summary>The two ways in which a device can be felt: the system's own touch feedback, and the bare vibrator.</summary>
public interface IHostHaptics
{
    int ApiLevel { get; }

    /// <summary>Null on a device without one.</summary>
    IHostVibrator? Vibrator { get; }

    /// <summary>The system's number for a named kind of touch feedback; negative when it has no such kind.</summary>
    int FeedbackConstant(string name);

    /// <summary>False when nothing was played.</summary>
    bool PerformFeedback(int constant);
}

public interface IHostVibrator
{
    bool HasAmplitudeControl { get; }

    void Vibrate(long milliseconds);

    /// <param name="amplitude">From 1 to 255, or -1 for the device's default.</param>
    void Vibrate(long milliseconds, int amplitude);
}
