namespace Quillmere.Framework;

/// <summary>A running iterator of <see cref="Wait"/>s, started with <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    private static readonly Func<bool> AtOnce = static () => true;

    private readonly Stack<IEnumerator<Wait>> chain = new();
    private readonly Action<Exception>? onFailure;
    private Func<bool> mayContinue = AtOnce;
    private bool waitsForFrameAtOnce;
    private bool stepping;

    internal Routine(Component owner, IEnumerable<Wait> steps, Action<Exception>? onFailure)
    {
        Owner = owner;
        this.onFailure = onFailure;
        chain.Push(steps.GetEnumerator());
    }

    /// <summary>The routine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal Component Owner { get; }

    /// <summary>It would go on if it were resumed now, or it waits for nothing but a frame that may follow at once.</summary>
    internal bool IsDue => !IsDone && chain.Count > 0 && (waitsForFrameAtOnce || mayContinue());

    /// <summary>Ends the routine where it stands; its finally blocks run.</summary>
    public void Stop()
    {
        IsDone = true;

        // A routine that stops itself is unwound once its step returns.
        while (!stepping && chain.TryPop(out var steps))
            Log.Guard(steps.Dispose);
    }

    internal void Resume()
    {
        var failure = StepUntilWaiting();
        if (failure is not null || IsDone || chain.Count == 0)
            Stop();
        if (failure is null)
            return;

        Log.Exception(failure);
        if (onFailure is not null)
            Log.Guard(failure, onFailure);
    }

    private Exception? StepUntilWaiting()
    {
        stepping = true;
        try
        {
            while (!IsDone && chain.Count > 0 && mayContinue())
                Step();
            return null;
        }
        catch (Exception exception)
        {
            return exception;
        }
        finally
        {
            stepping = false;
        }
    }

    private void Step()
    {
        (mayContinue, waitsForFrameAtOnce) = (AtOnce, false);
        var steps = chain.Peek();
        if (!steps.MoveNext())
        {
            chain.Pop().Dispose();
            return;
        }

        IsDone |= steps.Current == Wait.End;
        waitsForFrameAtOnce = steps.Current == Wait.NextFrameAtOnce;
        mayContinue = steps.Current.Begin();
        if (steps.Current.Nested is { } nested)
            chain.Push(nested.GetEnumerator());
    }
}
