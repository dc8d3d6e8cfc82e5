namespace Quillmere.AOT.Services;

/// <summary>The running start-up cannot go on. Let it travel up to the boot, which restarts or tells the player to.</summary>
public sealed class StartupProcessRestartRequiredException(StartupRestartReason reason, string? source)
    : InvalidOperationException($"startup_process_restart_required;reason={reason};source={source}")
{
    public StartupRestartReason Reason { get; } = reason;

    /// <summary>A snake_case code for the place that asked for the restart.</summary>
    public string? SourceCode { get; } = source;
}
