using System.Runtime.CompilerServices;

namespace Quillmere.Framework.Assets;

public enum AssetStatus
{
    /// <summary>The operation is still running.</summary>
    None,
    Succeeded,
    Failed,
}

public readonly record struct DownloadProgress(long DownloadedBytes, long TotalBytes);

/// <summary>
/// One operation of the <see cref="AssetSystem"/> and the owner of all it produced. Awaiting a handle never throws:
/// read <see cref="Status"/> afterwards. Handles belong to the main thread.
/// </summary>
public abstract class AssetHandle
{
    private readonly TaskCompletionSource completion = new();
    private readonly CancellationTokenSource abandoned = new();
    private readonly Stack<Action> holdings = new();
    private readonly Action<AssetHandle> released;

    private protected AssetHandle(Action<AssetHandle> released) => this.released = released;

    public AssetStatus Status { get; private set; }

    public Exception? Error { get; private set; }

    public bool IsDone => Status != AssetStatus.None;

    /// <summary>False once the handle has been released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>The bytes that this operation has to fetch. Cheap enough to read every frame.</summary>
    public DownloadProgress Progress => Meter.Read();

    internal DownloadMeter Meter { get; } = new();

    internal CancellationToken Abandoned => abandoned.Token;

    public TaskAwaiter GetAwaiter() => completion.Task.GetAwaiter();

    /// <summary>
    /// Gives back what the operation produced: an instance is destroyed, a scene unloaded, and bundles that no other handle
    /// holds are closed. A running operation is cancelled. Never throws, and does nothing the second time.
    /// </summary>
    public void Release()
    {
        if (!IsValid)
            return;

        IsValid = false;
        released(this);
        if (IsDone)
            GiveBackHoldings();
        else
            Log.Guard(abandoned.Cancel);
    }

    /// <summary>Holdings are given back last to first, on release or as soon as the operation fails.</summary>
    internal void Hold(Action giveBack) => holdings.Push(giveBack);

    private protected void Finish(Exception? error)
    {
        Error = error;
        Status = error is null ? AssetStatus.Succeeded : AssetStatus.Failed;
        if (error is not null)
            GiveBackHoldings();
        completion.SetResult();
    }

    private void GiveBackHoldings()
    {
        while (holdings.TryPop(out var giveBack))
            Log.Guard(giveBack);
    }
}

/// <inheritdoc />
public sealed class AssetHandle<T> : AssetHandle
{
    internal AssetHandle(Action<AssetHandle> released)
        : base(released)
    {
    }

    /// <summary>The outcome of an operation that succeeded, otherwise the default.</summary>
    public T? Result { get; private set; }

    internal async Task RunAsync(Func<AssetHandle, Task<T>> operation)
    {
        Exception? failure = null;
        try
        {
            var result = await operation(this);
            Abandoned.ThrowIfCancellationRequested();
            Result = result;
        }
        catch (Exception error)
        {
            failure = error;
        }

        Finish(failure);
    }
}
