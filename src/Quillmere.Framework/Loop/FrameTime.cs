namespace Quillmere.Framework;

/// <summary>Frames and real time since the engine started.</summary>
public sealed class FrameTime
{
    private readonly TimeProvider clock;
    private readonly long startedAt;
    private double frameStartSeconds;

    internal FrameTime(TimeProvider clock)
    {
        this.clock = clock;
        startedAt = clock.GetTimestamp();
    }

    /// <summary>The number of the current frame, from 1; 0 before the first.</summary>
    public int Frame { get; private set; }

    /// <summary>Seconds since the engine started, read from the clock now.</summary>
    public double Seconds => clock.GetElapsedTime(startedAt).TotalSeconds;

    /// <summary>Seconds from the start of the previous frame to the start of this one.</summary>
    public float Delta { get; private set; }

    internal void BeginFrame()
    {
        var now = Seconds;
        Delta = (float)(now - frameStartSeconds);
        frameStartSeconds = now;
        Frame++;
    }
}
