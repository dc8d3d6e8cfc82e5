namespace Quillmere.Framework;

/// <summary>What a routine yields. A wait that is already over costs no frame.</summary>
public sealed class Wait
{
    private readonly Func<Func<bool>> begin;

    private Wait(Func<Func<bool>> begin, IEnumerable<Wait>? nested = null)
    {
        this.begin = begin;
        Nested = nested;
    }

    /// <summary>One frame, at the pace of the target frame rate: what a routine yields that does something on every frame.</summary>
    public static Wait NextFrame { get; } = new(UntilTheNextFrame);

    /// <summary>
    /// One frame, which the loop runs at once instead of resting to the target rate: for a step that needs only the work of a frame done
    /// (a scene load, a layout), not the time between two frames. A routine that polls must use <see cref="NextFrame"/>, or it would
    /// keep the loop from ever resting.
    /// </summary>
    public static Wait NextFrameAtOnce { get; } = new(UntilTheNextFrame);

    /// <summary>Ends the whole routine quietly, from however deep in it; <c>yield break</c> ends only the innermost steps.</summary>
    public static Wait End { get; } = Until(static () => false);

    internal IEnumerable<Wait>? Nested { get; }

    /// <summary>Real time, counted from the yield, so one wait can be yielded again and again.</summary>
    public static Wait Seconds(double seconds) => new(() =>
    {
        var time = Engine.Current.Time;
        var end = time.Seconds + seconds;
        return () => time.Seconds >= end;
    });

    /// <summary>Until the task ends, however it ends; the routine reads the outcome from the task.</summary>
    public static Wait For(Task task) => Until(() => task.IsCompleted);

    /// <summary>Until another routine ends, however it ends.</summary>
    public static Wait For(Routine routine) => Until(() => routine.IsDone);

    /// <summary>Runs the steps as part of this routine: an exception in them ends the whole chain.</summary>
    public static Wait For(IEnumerable<Wait> steps) => new(static () => static () => true, steps);

    public static Wait Until(Func<bool> isOver) => new(() => isOver);

    /// <summary>Starts waiting, and answers with the test for whether the wait is over.</summary>
    internal Func<bool> Begin() => begin();

    private static Func<bool> UntilTheNextFrame()
    {
        var time = Engine.Current.Time;
        var frame = time.Frame;
        return () => time.Frame > frame;
    }
}
