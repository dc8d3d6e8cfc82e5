namespace Quillmere.AOT.Platform;

/// <summary>The outcome of clearing the launch context, a push registration or local reminders.</summary>
public enum LaunchContextCleanupResult
{
    Cleared = 0,
    NothingToClear = 1,
    Failed = 2,
}
