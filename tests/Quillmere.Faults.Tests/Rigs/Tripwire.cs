namespace Quillmere.Faults.Tests;

/// <summary>
/// Numbers the moments of a launch by what it does to its folder: each creation, renaming and deletion is one. Unlike a time,
/// such a number names much the same moment on a slow machine and a fast one, and falls where an interruption can do harm.
/// </summary>
internal sealed class Tripwire : IDisposable
{
    private readonly Lock gate = new();
    private readonly FileSystemWatcher watcher;
    private readonly Func<string, bool> counts;
    private readonly Action<int> onMoment;
    private int moments;
    private bool disposed;

    /// <param name="counts">Is given the path of every change, in order.</param>
    /// <param name="onMoment">Is called at once, on the watcher's thread, with numbers from 1.</param>
    public Tripwire(string folder, Func<string, bool> counts, Action<int> onMoment)
    {
        (this.counts, this.onMoment) = (counts, onMoment);
        watcher = new FileSystemWatcher(folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName,
        };
        watcher.Created += OnChange;
        watcher.Renamed += OnChange;
        watcher.Deleted += OnChange;
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>Lets a moment that is being handled finish, and reports no more.</summary>
    public void Dispose()
    {
        lock (gate)
            disposed = true;
        watcher.Dispose();
    }

    private void OnChange(object sender, FileSystemEventArgs change)
    {
        lock (gate)
        {
            if (!disposed && counts(change.FullPath))
                onMoment(++moments);
        }
    }
}
